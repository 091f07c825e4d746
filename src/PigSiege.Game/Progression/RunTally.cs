using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Progression;

/// <summary>
/// The run's figures for the end panel: kills by kind and by gun, the waves begun and survived, and the
/// seconds the pig stayed alive. It lives with its level, so every run starts from nothing.
/// </summary>
public class RunTally : Component
{
    public const string ObjectName = "RunTally";

    public int zombies;
    public int fatzombies;
    public int devils;
    public int fatdevils;
    /// <summary>Game seconds the pig was alive (physics steps with its health above 0).</summary>
    public float secondsSurvived;
    /// <summary>Waves that began while the pig lived; the first begins with the level.</summary>
    public int wavesBegun;

    [NotCopied] private readonly Dictionary<string, int> _byGun = new(StringComparer.Ordinal);
    [NotCopied] private float _lastWaveSize = -1;
    [NotCopied] private bool _inPause;

    public int Kills => zombies + fatzombies + devils + fatdevils;

    /// <summary>Waves whose every spawn call came and whose field was cleared before the pig fell.</summary>
    public int WavesSurvived => Math.Max(0, _inPause ? wavesBegun : wavesBegun - 1);

    /// <summary>The gun with the most kills and how many; "none" before the first kill. Ties go to the gun that reached the count first.</summary>
    public (string Gun, int Kills) TopGun
    {
        get
        {
            var best = ("none", 0);
            foreach (var (gun, kills) in _byGun) if (kills > best.Item2) best = (gun, kills);
            return best;
        }
    }

    public int KillsWith(string gun) => _byGun.TryGetValue(gun, out int n) ? n : 0;

    protected override void OnEnabled() => KillFeed.Of(Game).Killed += Count;

    protected override void OnDisabled() => KillFeed.Of(Game).Killed -= Count;

    protected override void OnDestroyed() => KillFeed.Of(Game).Killed -= Count;

    private void Count(EnemyKind kind, string gun)
    {
        switch (kind)
        {
            case EnemyKind.Zombie: zombies++; break;
            case EnemyKind.FatZombie: fatzombies++; break;
            case EnemyKind.Devil: devils++; break;
            case EnemyKind.FatDevil: fatdevils++; break;
        }
        _byGun[gun] = KillsWith(gun) + 1;
    }

    protected override void OnStep()
    {
        var pig = FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>();
        if (pig is null || pig.currentHealth <= 0) return;
        secondsSurvived += Time.Delta;
        if (Find(Names.Spawners)?.Get<SpawnEnemy>() is not { } spawner) return;
        if (spawner.HowManyWillSpawn > _lastWaveSize)
        {
            wavesBegun++;
            _lastWaveSize = spawner.HowManyWillSpawn;
        }
        _inPause = spawner.nextWave && Game.CountWithTag(Tags.Enemy) == 0 && Game.CountWithTag(Tags.Devil) == 0;
    }
}
