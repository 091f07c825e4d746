using System.Globalization;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Frame;

/// <summary>
/// Watches a run for the end-of-run summary of long simulations: waves reached, when the pig died,
/// score, kills by kind, the most enemies alive at once and the live objects, so a leak, a stall or an
/// early death shows in one line. The log says when each wave starts and when the pig dies.
/// </summary>
public sealed class RunReport : IFrameSystem
{
    private readonly Game _game;
    private readonly HashSet<long> _dead = new();
    private readonly List<Zombie> _zombies = new();
    private float _lastWaveSize;

    private RunReport(Game game) => _game = game;

    public static RunReport Attach(Game game)
    {
        var r = new RunReport(game);
        game.AddSystem(r);
        game.AddService(r);
        return r;
    }

    public int Order => 1000;
    public int Waves { get; private set; }
    public int ZombieKills { get; private set; }
    public int FatZombieKills { get; private set; }
    public int PeakEnemies { get; private set; }
    public int PeakObjects { get; private set; }
    public int FinalScore { get; private set; }

    /// <summary>When the pig's health reached 0, on the run's clock (time scale aside); null while it lives.</summary>
    public double? DiedAt { get; private set; }

    /// <summary>The pig has died and the level stands frozen behind the end panel: nothing more can happen.</summary>
    public bool OverAfterDeath => DiedAt is not null && _game.Time.Scale == 0;

    public void Frame(float delta)
    {
        int enemies = _game.CountWithTag(Tags.Enemy) + _game.CountWithTag(Tags.Devil);
        PeakEnemies = Math.Max(PeakEnemies, enemies);
        PeakObjects = Math.Max(PeakObjects, _game.ObjectCount);
        var spawner = _game.Find(Names.Spawners)?.Get<SpawnEnemy>();
        if (spawner is not null)
        {
            bool starts = Waves == 0 || spawner.HowManyWillSpawn > _lastWaveSize;
            if (starts)
            {
                Waves++;
                _lastWaveSize = spawner.HowManyWillSpawn;
                _game.Log.Info(string.Create(CultureInfo.InvariantCulture, $"wave {Waves} starts: {spawner.HowManyWillSpawn:0.#} spawn calls"));
            }
        }
        var scores = _game.Find(Names.DropRateScores)?.Get<Scores>();
        if (scores is not null) FinalScore = scores.score;
        WatchThePig();
        _zombies.Clear();
        _game.FindAll(_zombies);
        foreach (var z in _zombies)
        {
            if (z.alive || !_dead.Add(z.Object.Id)) continue;
            if (z.Name.Contains(Names.FatZombie, StringComparison.Ordinal)) FatZombieKills++; else ZombieKills++;
        }
        if (_dead.Count > 4096) _dead.Clear();
    }

    private void WatchThePig()
    {
        if (_game.FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>() is not { } pig) return;
        if (pig.currentHealth > 0)
        {
            // A potion taken while dying brings the pig back: the death did not happen.
            DiedAt = null;
            return;
        }
        if (DiedAt is not null) return;
        DiedAt = _game.Time.RealTime;
        _game.Log.Info(string.Create(CultureInfo.InvariantCulture, $"the pig died at {DiedAt:0.###} s in wave {Waves} with a score of {FinalScore}"));
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"waves={Waves} died_at={(DiedAt is { } t ? t.ToString("0.###", CultureInfo.InvariantCulture) : "none")} score={FinalScore} saved_score={_game.Prefs.GetInt(PrefKeys.Score)} kills_zombie={ZombieKills} " +
        $"kills_fatzombie={FatZombieKills} peak_enemies={PeakEnemies} peak_objects={PeakObjects} objects_now={_game.ObjectCount}");
}
