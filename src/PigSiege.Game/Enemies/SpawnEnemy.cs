#pragma warning disable CA1708 // the game's content names both the field and the operation
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Enemies;

/// <summary>
/// The wave spawner on "Spawners": one spawn call per second from a random spawn point until the wave's
/// count is reached, then a pause once the field is clear, then a wave 1.3 times as long. While 80
/// enemies exist, while a wave is finished and after the pig's death, <see cref="max3"/> halts it.
/// </summary>
public class SpawnEnemy : Component
{
    public float spawned;
    public bool max3;
    public SceneObject? devil;
    public SceneObject? fatzombie;
    public SceneObject? fatdevil;
    public SceneObject?[] zombie = [];
    public float timer = 2;
    public float HowManyWillSpawn;
    public float WaveTimer = 3;
    public bool nextWave;
    public bool zombiespawn;
    public bool devilspawn;
    public bool fatzombiespawn;
    public bool fatdevilspawn;
    public SceneObject?[] spawner = [];
    public int whatTospawn;
    public int maxspawncount = 150;
    public Label? NextWaveTxt;

    public const string NextWaveMessage = "Next Wave Will Start Soon";
    public const string Blank = " ";
    public const float WaveGrowth = 1.3f;
    public const float WavePause = 3f;
    public const int EnemyCap = 80;

    // Heights of each kind above "Spawners", which sits above the ground the spawn points mark.
    public const float ZombieDrop = -9f;
    public const float DevilDrop = -1f;
    public const float FatZombieDrop = -19f;
    public const float FatDevilDrop = -4f;

    protected override void OnFrame()
    {
        Spawner();
        RemoveMapIfLeft();
    }

    protected override void OnStep()
    {
        int alive = Game.CountWithTag(Tags.Enemy) + Game.CountWithTag(Tags.Devil);
        maxspawncount = alive;
        if (alive >= EnemyCap) max3 = true;
    }

    /// <summary>The wave logic, once per frame.</summary>
    public void Spawner()
    {
        var label = Need(Names.NextWaveTxt).Need<Label>();
        if (spawned <= HowManyWillSpawn && !max3) timer -= Time.Delta;
        if (timer < 0 && !max3 && !nextWave)
        {
            Spawn();
            spawned += 1;
            // The overshoot below 0 carries over, so calls come once per second on average.
            timer += 1;
            whatTospawn += 1;
        }

        if (HowManyWillSpawn <= spawned)
        {
            spawned = 0;
            max3 = true;
            nextWave = true;
        }
        else if (!max3)
        {
            label.text = Blank;
            return;
        }

        if (Game.CountWithTag(Tags.Enemy) == 0 && Game.CountWithTag(Tags.Devil) == 0)
        {
            WaveTimer -= Time.Delta;
            label.text = NextWaveMessage;
        }
        if (NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().currentHealth <= 0) label.text = Blank;
        if (WaveTimer <= 0)
        {
            max3 = false;
            nextWave = false;
            HowManyWillSpawn *= WaveGrowth;
            WaveTimer = WavePause;
        }
    }

    /// <summary>A zombie's repath interval by run score, up to each row's score; above the last row no zombie comes.</summary>
    private static readonly (int UpToScore, float Repath)[] ZombieRepath = [(50, 0.5f), (199, 0f)];

    /// <summary>
    /// Which spawn calls flag each kind (every <c>Every</c>-th call, and every <c>LateEvery</c>-th once the run
    /// score reaches <see cref="LateScore"/>; 0 for never), and the run score a flagged kind waits for
    /// (devils wait for none).
    /// </summary>
    public static readonly (int Every, int LateEvery, int MinScore) DevilCadence = (10, 0, int.MinValue);
    public static readonly (int Every, int LateEvery, int MinScore) FatZombieCadence = (15, 5, 25);
    public static readonly (int Every, int LateEvery, int MinScore) FatDevilCadence = (35, 15, 40);
    public const int LateScore = 250;

    /// <summary>A devil's trigger-zone radius and ray length, up to each row's run score; above the last the template's stay.</summary>
    private static readonly (int UpToScore, float Radius, int RayLength)[] DevilZones =
        [(60, 4.0f, 137), (90, 4.5f, 154), (150, 5.0f, 171), (240, 5.5f, 188)];

    /// <summary>A fat devil's trigger-zone radius and ray length, the same way.</summary>
    private static readonly (int UpToScore, float Radius, int RayLength)[] FatDevilZones =
        [(60, 4.5f, 154), (90, 5.2f, 178), (150, 6.2f, 212), (240, 7.0f, 240)];

    /// <summary>One spawn call: up to one zombie, devil, fat zombie and fat devil, all at one spawn point.</summary>
    public void Spawn()
    {
        float n = spawned;
        int s = Need(Names.DropRateScores).Need<Scores>().score;
        float height = Need(Names.Spawners).Transform.Position.Y;
        var point = Element(spawner, Game.Random.Range(0, spawner.Length - 1), nameof(spawner)).Transform.Position;
        int k = Game.Random.Range(0, 4);

        if (zombiespawn && Repath(s) is { } repath)
            Create(Element(zombie, k, nameof(zombie)), point, height, ZombieDrop).Need<PathAgent>().repathInterval = repath;

        if (Flags(DevilCadence, n, s)) devilspawn = true;
        if (devilspawn && s >= DevilCadence.MinScore && devil is not null)
        {
            var d = Create(devil, point, height, DevilDrop);
            devilspawn = false;
            ApplyZone(d, DevilZone(s));
        }

        if (Flags(FatZombieCadence, n, s)) fatzombiespawn = true;
        if (fatzombiespawn && s >= FatZombieCadence.MinScore)
        {
            var template = Element([fatzombie], 0, nameof(fatzombie));
            // Written into the template: every later fat zombie walks at this speed until the next draw.
            template.Need<PathAgent>().maxSpeed = Game.Random.Range(70, 99);
            Create(template, point, height, FatZombieDrop);
            fatzombiespawn = false;
        }

        if (Flags(FatDevilCadence, n, s)) fatdevilspawn = true;
        if (fatdevilspawn && s >= FatDevilCadence.MinScore && fatdevil is not null)
        {
            var d = Create(fatdevil, point, height, FatDevilDrop);
            fatdevilspawn = false;
            ApplyZone(d, FatDevilZone(s));
        }
    }

    /// <summary>Whether a spawn call at this run score brings an ordinary zombie.</summary>
    internal static bool ZombieComes(int score) => Repath(score) is not null;

    private static float? Repath(int score)
    {
        foreach (var (upTo, repath) in ZombieRepath)
            if (score <= upTo) return repath;
        return null;
    }

    internal static bool Flags((int Every, int LateEvery, int MinScore) cadence, float call, int score) =>
        call % cadence.Every == 0f || (cadence.LateEvery > 0 && score >= LateScore && call % cadence.LateEvery == 0f);

    /// <summary>A devil's trigger-zone radius and ray length by run score; null above the table keeps the template's.</summary>
    public static (float Radius, int RayLength)? DevilZone(int score) => Zone(DevilZones, score);

    /// <summary>A fat devil's trigger-zone radius and ray length by run score; null above the table keeps the template's.</summary>
    public static (float Radius, int RayLength)? FatDevilZone(int score) => Zone(FatDevilZones, score);

    private static (float Radius, int RayLength)? Zone((int UpToScore, float Radius, int RayLength)[] table, int score)
    {
        foreach (var (upTo, radius, ray) in table)
            if (score <= upTo) return (radius, ray);
        return null;
    }

    private static void ApplyZone(SceneObject created, (float Radius, int RayLength)? zone)
    {
        if (zone is not { } z) return;
        created.Need<SphereCollider>().radius = z.Radius;
        created.Need<EnemyAI>().RayLenght = z.RayLength;
    }

    private SceneObject Create(SceneObject template, Vector3 point, float height, float drop)
    {
        var created = Instantiate(template, point, Quaternion.Identity);
        created.Transform.Position = new Vector3(point.X, height + drop, point.Z);
        return created;
    }

    private SceneObject Element(SceneObject?[] array, int index, string field)
    {
        if ((uint)index >= (uint)array.Length)
            throw new MissingContentException($"not found: {field}[{index}] on {Object} (it holds {array.Length})");
        return array[index] is { IsDestroyed: false } o ? o : throw new MissingContentException($"not found: {field}[{index}] on {Object}");
    }

    private void RemoveMapIfLeft()
    {
        // Only a map kept from an earlier crossing goes; the level's own map stays, however it was entered.
        if (Game.Scenes.Active.Name == SceneNames.Level && Game.Prefs.GetInt(PrefKeys.DestroyMap) == 1 && Object.Root.Persistent)
            Destroy(Object.Root);
    }
}
