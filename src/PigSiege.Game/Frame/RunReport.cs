using System.Globalization;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Progression;

namespace PigSiege.Frame;

/// <summary>
/// Watches a run for the end-of-run summary of long simulations: waves reached, score, kills by kind,
/// the most enemies alive at once and the live objects, so a leak or a stall shows in one line.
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

    public void Frame(float delta)
    {
        int enemies = _game.CountWithTag(Tags.Enemy) + _game.CountWithTag(Tags.Devil);
        PeakEnemies = Math.Max(PeakEnemies, enemies);
        PeakObjects = Math.Max(PeakObjects, _game.ObjectCount);
        var spawner = _game.Find(Names.Spawners)?.Get<SpawnEnemy>();
        if (spawner is not null)
        {
            if (Waves == 0) { Waves = 1; _lastWaveSize = spawner.HowManyWillSpawn; }
            else if (spawner.HowManyWillSpawn > _lastWaveSize) { Waves++; _lastWaveSize = spawner.HowManyWillSpawn; }
        }
        var scores = _game.Find(Names.DropRateScores)?.Get<Scores>();
        if (scores is not null) FinalScore = scores.score;
        _zombies.Clear();
        _game.FindAll(_zombies);
        foreach (var z in _zombies)
        {
            if (z.alive || !_dead.Add(z.Object.Id)) continue;
            if (z.Name.Contains(Names.FatZombie, StringComparison.Ordinal)) FatZombieKills++; else ZombieKills++;
        }
        if (_dead.Count > 4096) _dead.Clear();
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"waves={Waves} score={FinalScore} saved_score={_game.Prefs.GetInt(Scores.ScoreKey)} kills_zombie={ZombieKills} " +
        $"kills_fatzombie={FatZombieKills} peak_enemies={PeakEnemies} peak_objects={PeakObjects} objects_now={_game.ObjectCount}");
}
