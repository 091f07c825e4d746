using System.Globalization;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Frame;

/// <summary>
/// Watches a run for the end-of-run summary of long simulations: waves reached, when the pig died,
/// score, kills by kind, the most enemies alive at once and the live objects, so a leak, a stall or an
/// early death shows in one line; and how the pig fared: the gun it fired most, the drops and money
/// boxes it took, the coins it earned and the damage it took by source. The log says when each wave
/// starts and when the pig dies.
/// </summary>
public sealed class RunReport : IFrameSystem
{
    private readonly Game _game;
    private readonly HashSet<long> _dead = new();
    private readonly List<Zombie> _zombies = new();
    private readonly List<EnemyAI> _devils = new();
    private readonly HashSet<long> _deadDevils = new();
    private readonly Dictionary<string, int> _shots = new(StringComparer.Ordinal);
    private readonly Dictionary<long, (SceneObject Pickup, double Seen, bool Box)> _pickups = new();
    private readonly List<RefillPickup> _refills = new();
    private readonly List<potion> _potions = new();
    private readonly List<Building.wallobj> _wallPickups = new();
    private readonly List<moneybox> _boxes = new();
    private readonly List<long> _gone = new();
    private GunProperties? _gun;
    private int _gunAmmo;
    private int _money = -1;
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
    public int DevilKills { get; private set; }
    public int FatDevilKills { get; private set; }
    /// <summary>Pickups of the drop table the pig took (ones left to vanish do not count).</summary>
    public int DropsTaken { get; private set; }
    public int MoneyBoxesTaken { get; private set; }
    public int CoinsEarned { get; private set; }
    public int BiteDamage { get; private set; }
    public int DevilBulletDamage { get; private set; }

    /// <summary>How many of the guns fired at least once.</summary>
    public int GunsFired => _shots.Count;

    /// <summary>The gun that fired the most shots, and how many.</summary>
    public (string Gun, int Shots) MostUsedGun
    {
        get
        {
            var best = ("none", 0);
            foreach (var (gun, shots) in _shots) if (shots > best.Item2) best = (gun, shots);
            return best;
        }
    }

    /// <summary>When the pig's health reached 0, on the run's clock (time scale aside); null while it lives.</summary>
    public double? DiedAt { get; private set; }

    /// <summary>The pig has died and the level stands frozen behind the end panel: nothing more can happen.</summary>
    /// <summary>What dealt the blow the pig died of; null while it lives (the end panel's subtitle names the same).</summary>
    public HitSource? KilledBy { get; private set; }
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
        CountDevils();
        CountShots();
        CountPickups();
        int money = _game.CheckedPrefs.GetInt(PrefKeys.Money);
        if (_money >= 0 && money > _money) CoinsEarned += money - _money;
        _money = money;
    }

    private void CountDevils()
    {
        _devils.Clear();
        _game.FindAll(_devils);
        foreach (var d in _devils)
        {
            if (d.alive || !_deadDevils.Add(d.Object.Id)) continue;
            if (d.fatdevil) FatDevilKills++; else DevilKills++;
        }
        if (_deadDevils.Count > 4096) _deadDevils.Clear();
    }

    /// <summary>A shot is a unit of ammunition gone from the gun held through the frame.</summary>
    private void CountShots()
    {
        var gun = _game.FindWithTag(Tags.Gun)?.Get<GunProperties>();
        if (gun is not null && gun == _gun && gun.ammo < _gunAmmo)
        {
            _shots.TryGetValue(gun.Name, out int n);
            _shots[gun.Name] = n + (_gunAmmo - gun.ammo);
        }
        _gun = gun;
        _gunAmmo = gun?.ammo ?? 0;
    }

    /// <summary>A pickup that goes before its time on the ground is up was taken; one that runs out was not.</summary>
    private void CountPickups()
    {
        double now = _game.Time.Now;
        _gone.Clear();
        foreach (var (id, (pickup, seen, box)) in _pickups)
        {
            if (pickup.IsLive) continue;
            _gone.Add(id);
            if (box) { MoneyBoxesTaken++; continue; }
            float lifetime = pickup.Get<PickupLifetime>()?.seconds ?? float.PositiveInfinity;
            if (now - seen < lifetime - 0.5) DropsTaken++;
        }
        foreach (var id in _gone) _pickups.Remove(id);
        _refills.Clear();
        _potions.Clear();
        _wallPickups.Clear();
        _boxes.Clear();
        _game.FindAll(_refills);
        _game.FindAll(_potions);
        _game.FindAll(_wallPickups);
        _game.FindAll(_boxes);
        foreach (var p in _refills) Track(p.Object, now, box: false);
        foreach (var p in _potions) Track(p.Object, now, box: false);
        foreach (var p in _wallPickups) Track(p.Object, now, box: false);
        foreach (var p in _boxes) Track(p.Object, now, box: true);
    }

    private void Track(SceneObject pickup, double now, bool box) => _pickups.TryAdd(pickup.Id, (pickup, now, box));

    private void WatchThePig()
    {
        if (_game.FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>() is not { } pig) return;
        BiteDamage = pig.DamageFrom(HitSource.Bite) + pig.DamageFrom(HitSource.FatBite) + pig.DamageFrom(HitSource.FatTouch);
        DevilBulletDamage = pig.DamageFrom(HitSource.DevilBullet);
        if (pig.currentHealth > 0)
        {
            // A potion taken while dying brings the pig back: the death did not happen.
            DiedAt = null;
            KilledBy = null;
            return;
        }
        if (DiedAt is not null) return;
        DiedAt = _game.Time.RealTime;
        KilledBy = pig.KillingBlow?.Source ?? HitSource.Other;
        _game.Log.Info(string.Create(CultureInfo.InvariantCulture, $"the pig died at {DiedAt:0.###} s in wave {Waves} with a score of {FinalScore}"));
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"waves={Waves} died_at={(DiedAt is { } t ? t.ToString("0.###", CultureInfo.InvariantCulture) : "none")} score={FinalScore} saved_score={_game.Prefs.GetInt(PrefKeys.Score)} kills_zombie={ZombieKills} " +
        $"kills_fatzombie={FatZombieKills} kills_devil={DevilKills} kills_fatdevil={FatDevilKills} gun_most_used={MostUsedGun.Gun.Replace(' ', '_')} " +
        $"gun_most_used_shots={MostUsedGun.Shots} drops_taken={DropsTaken} moneyboxes_taken={MoneyBoxesTaken} coins_earned={CoinsEarned} " +
        $"damage_bites={BiteDamage} damage_devil_bullets={DevilBulletDamage} killed_by={KillerName(KilledBy)} " +
        $"peak_enemies={PeakEnemies} peak_objects={PeakObjects} objects_now={_game.ObjectCount}") +
        " " + Building.BuildStats.Of(_game).Summary() + MissionSummary();

    /// <summary>The summary's word for a killing blow: none while the pig lives.</summary>
    public static string KillerName(HitSource? source) => source switch
    {
        null => "none",
        HitSource.Bite => "bite",
        HitSource.FatBite => "fat_bite",
        HitSource.FatTouch => "fat_touch",
        HitSource.DevilBullet => "devil_bullet",
        _ => "other",
    };

    /// <summary>The mission's counters, on the mission map only.</summary>
    private string MissionSummary() => _game.FindAll<MansionLevel>().FirstOrDefault() is { } m
        ? string.Create(CultureInfo.InvariantCulture, $" mission_fatzombies={m.FatZombies} mission_fatdevils={m.FatDevils} mission_complete={(m.Complete ? 1 : 0)}")
        : "";
}
