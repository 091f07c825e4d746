using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// The level a test plays on: the game's own level, composed by the game's feature builders with the
/// features a test has no use for left out (<see cref="OfGame(int, int, LevelFeature[])"/>); its fields point at the parts those
/// builders made. Fields can be changed before the first frame after <see cref="OfGame(int, int, LevelFeature[])"/>: components
/// start on the next frame.
/// </summary>
public class TestLevel : IDisposable
{
    public readonly HeadlessHost Host;
    public Engine.Core.Game Game => Host.Game;

    // ground and map
    public SceneObject Ground = null!;
    public SceneObject Map = null!;
    public SceneObject Spawners = null!;
    public SpawnEnemy Spawner = null!;
    public Difficulty Difficulty = null!;
    public Label WaveLabel = null!;
    // run score
    public SceneObject DropRate = null!;
    public Scores Scores = null!;
    public Label ScoreText = null!;
    // HUD
    public Label MoneyText = null!;
    public Joystick MoveStick = null!, AimStick = null!;
    public readonly Image[] StickImages = new Image[4];
    public Health PigHealth = null!;
    public Slider HealthSlider = null!;
    public Image HealthFill = null!;
    public SceneObject Checkbox = null!, MenuPanel = null!;
    // sound holders
    public SoundSource PigHurt = null!, Pickup = null!, MoneyboxSound = null!, NoAmmo = null!, Growl = null!;
    // the pig
    public SceneObject PigObject = null!;
    public JoystickPlayerExample Controller = null!;
    public Gun Aiming = null!;
    public RigidBody Body = null!;
    public SoundSource IdleSound = null!, IdleSound2 = null!;
    public SceneObject ScaleHelp = null!, Model = null!, Skin = null!, GunPivot = null!;
    public Animator Anim = null!;
    public readonly List<MeshRenderer> SkinRenderers = new();
    public SceneObject PigDeathEffect = null!, PigHitEffect = null!;
    // guns
    public readonly Dictionary<string, SceneObject> Guns = new();
    public Light MuzzleLight = null!;
    // enemies
    public readonly SceneObject[] Zombies = new SceneObject[5];
    public SceneObject FatZombie = null!;
    public Dictionary<string, Uzi> Slots = new();
    public DropRate Drops = null!;
    public SceneObject Blood = null!, ZombieDeathEffect = null!, ZombieHitEffect = null!;
    // build mode
    public BuildParts Builder = null!;
    // announcements and the mission (on a level from OfGame)
    public texts Announcements = null!;
    public Label AnnouncementText = null!;
    public MansionLevel Mission = null!;
    public Label FatZombieText = null!, FatDevilText = null!;
    public SceneObject ScoreImage = null!, MissionCanvas = null!, MissionPanel = null!;

    private readonly ScriptedContacts _contacts;

    private TestLevel(HeadlessHost host)
    {
        Host = host;
        _contacts = new ScriptedContacts(Game);
        Game.AddSystem(_contacts);
    }

    // ---- the game's own level ----

    /// <summary>What the game's feature builders made.</summary>
    public BuildContext? Parts { get; private set; }
    /// <summary>The build mode's walls slot.</summary>
    public PigSiege.Building.wall? WallSlot;

    /// <summary>
    /// The game's level ("Scenes/test") on map <paramref name="map"/>, built by the game's own feature
    /// builders in the game's order, less the features in <paramref name="leaveOut"/>, and loaded. Nothing
    /// has started yet: fields can be changed (a spawner or a score switched off) before the next frame.
    /// </summary>
    public static TestLevel OfGame(int seed = 1, int map = 1, params LevelFeature[] leaveOut) =>
        OfGame(SceneNames.LevelPath, seed, map, leaveOut);

    /// <summary>The game's level as above, loaded as the scene <paramref name="scenePath"/> (what the level does depends on the scene it is in).</summary>
    public static TestLevel OfGame(string scenePath, int seed = 1, int map = 1, params LevelFeature[] leaveOut)
    {
        var game = HeadlessHost.CreateGame(new GameOptions { Seed = seed });
        GameContent.AddSystems(game);
        var level = new TestLevel(new HeadlessHost(game));
        // The game's own content, as GameContent.Install puts it in, with the level's features filtered.
        Templates.Install(game);
        PigSiege.Content.Menu.MenuAds.Install(game);
        game.Scenes.Register(SceneNames.MenuPath, PigSiege.Content.Menu.MenuScene.Build);
        MapChoice.Of(game).Last = Templates.Of(game).Maps.ByNumber(map)
            ?? throw new ArgumentOutOfRangeException(nameof(map), map, "there are maps 1 and 2");
        game.Scenes.Register(scenePath, g => level.Parts = LevelScene.Build(g, f => !leaveOut.Contains(f)));
        game.Scenes.Load(scenePath);
        level.Host.Frame(); // builds the scene at the end of the frame; it starts on the next
        if (level.Parts is null)
            throw new InvalidOperationException("the level was not built (a kept feature may need one left out): " +
                string.Join("; ", game.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)));
        level.FindGameParts();
        return level;
    }

    /// <summary>Points the fields at the parts of the game's level that were built.</summary>
    private void FindGameParts()
    {
        var g = Game;
        var zombies = Templates.Of(g).Zombies;
        for (int i = 0; i < Zombies.Length && i < zombies.Ordinary.Length; i++) Zombies[i] = zombies.Ordinary[i];
        FatZombie = zombies.Fat;
        Blood = zombies.Blood;
        ZombieDeathEffect = zombies.Death;
        ZombieHitEffect = zombies.Hit;
        var pigEffects = Templates.Of(g).Pig;
        PigDeathEffect = pigEffects.Death;
        PigHitEffect = pigEffects.Hit;

        Spawners = g.Find(Names.Spawners)!;
        if (Spawners is not null)
        {
            Map = Spawners.Transform.Parent?.Object!;
            Spawner = Spawners.Get<SpawnEnemy>()!;
            Difficulty = Spawners.Get<Difficulty>()!;
        }
        WaveLabel = g.Find(Names.NextWaveTxt)?.Get<Label>()!;
        Scores = g.FindAll<Scores>().FirstOrDefault()!;
        DropRate = g.Find(Names.DropRate)!;
        Drops = g.FindAll<DropRate>().FirstOrDefault()!;

        if (Part(() => Parts!.Hud) is { } hud)
        {
            ScoreText = hud.Score;
            MoneyText = hud.Money;
            MoveStick = hud.Move;
            AimStick = hud.Aim;
            PigHealth = hud.Health;
            HealthSlider = hud.Health.slider!;
            HealthFill = hud.Health.fill!;
            Checkbox = hud.RotationCheck;
            MenuPanel = Part(() => hud.EndPanel)!;
        }
        if (Part(() => Parts!.Pig) is { } pig)
        {
            PigObject = pig.Object;
            GunPivot = pig.GunPivot;
            Controller = pig.Object.Get<JoystickPlayerExample>()!;
            Aiming = pig.Object.Get<Gun>()!;
            Body = pig.Object.Get<RigidBody>()!;
        }
        if (Part(() => Parts!.Guns) is { } guns)
            foreach (var gun in new[] { guns.Pistol, guns.Shotgun, guns.Uzi, guns.Smg, guns.AssaultRifle }) Guns[gun.Name] = gun;
        MuzzleLight = g.Find(Names.Light)?.Get<Light>()!;
        // The sound holders the code plays by name.
        PigHurt = g.Find(Names.Pig)?.Get<SoundSource>()!;
        Pickup = g.Find(Names.Pickup)?.Get<SoundSource>()!;
        MoneyboxSound = g.Find(Names.Moneybox)?.Get<SoundSource>()!;
        NoAmmo = g.Find(Names.NoAmmo)?.Get<SoundSource>()!;
        Growl = g.Find(Names.ZombieGrowl)?.Get<SoundSource>()!;
        foreach (var slot in g.FindAll<Uzi>()) Slots[slot.Object.Name] = slot;
        WallSlot = g.FindAll<PigSiege.Building.wall>().FirstOrDefault(w => w.Object.Name == Names.SlotWalls);
        if (PigObject?.Get<PigSiege.Building.building>() is not null) Builder = BuildParts.Of(g);

        Announcements = g.FindAll<texts>().FirstOrDefault()!;
        AnnouncementText = Announcements?.missionTxt!;
        Mission = g.FindAll<MansionLevel>().FirstOrDefault()!;
        ScoreImage = g.Find(Names.ScoreImage)!;
        // Hidden until the mission shows them, so found through the mission they were wired to.
        MissionCanvas = Mission?.missionCanvas!;
        MissionPanel = Mission?.completePanel!;
        FatZombieText = Mission?.fatzombietxt!;
        FatDevilText = Mission?.fatdeviltxt!;
        FindPigAndSoundParts();
    }

    // ---- the pig's and the sound holders' parts on the game's level (player and enemy tests) ----

    /// <summary>Points the ground, sound-holder and pig-model fields at the parts of the game's level that were built.</summary>
    private void FindPigAndSoundParts()
    {
        var g = Game;
        Ground = Map?.FindChild("Ground")!;
        SoundSource? Holder(string name) => g.Find(name)?.Get<SoundSource>();
        PigHurt = Holder(Names.Pig)!;
        Pickup = Holder(Names.Pickup)!;
        MoneyboxSound = Holder(Names.Moneybox)!;
        NoAmmo = Holder(Names.NoAmmo)!;
        Growl = Holder(Names.ZombieGrowl)!;
        string[] images = [Names.Background1, Names.Background2, Names.Handle1, Names.Handle2];
        for (int i = 0; i < images.Length; i++) StickImages[i] = g.Find(images[i])?.Get<Image>()!;
        if (PigObject is null) return;
        ScaleHelp = PigObject.FindChild(Names.PlayerScaleHelp)!;
        Model = ScaleHelp?.ChildCount > 0 ? ScaleHelp.Child(0) : null!;
        Anim = Model?.Get<Animator>()!;
        Skin = g.FindWithTag(Tags.Playerskin)!;
        Skin?.GetAllInChildren(SkinRenderers);
        var sounds = PigObject.GetAll<SoundSource>();
        if (sounds.Count >= 2) (IdleSound, IdleSound2) = (sounds[0], sounds[1]);
    }

    /// <summary>
    /// How often this source was started. The game's sources share clips (the pig's hurt sound is every
    /// zombie's hit sound), so plays are told apart by the source's object name as well as the clip.
    /// </summary>
    public int PlaysOf(SoundSource source) =>
        AudioSystem.Of(Game).Recorder!.Plays.Count(e => e.ClipName == source.clip!.Name && e.SourceName == source.Name);

    /// <summary>A part of the game's level, or null when the feature that builds it was left out.</summary>
    private static T? Part<T>(Func<T> get) where T : class
    {
        try { return get(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A tenth of a second of silence under a name unique to its source.</summary>
    public static AudioClip Clip(string name) => new(name, new float[2205], 22050);

    /// <summary>How often the source was started, from the silent backend's record.</summary>
    public int Plays(SoundSource source) => AudioSystem.Of(Game).Recorder!.PlayCount(source.clip!.Name);

    public GunProperties Props(string gun) => Guns[gun].Need<GunProperties>();

    /// <summary>Makes <paramref name="gun"/> the one active gun, as a weapon-slot button does.</summary>
    public void Switch(string gun)
    {
        foreach (var (name, o) in Guns) o.SetActive(name == gun);
    }

    /// <summary>Holds the stick at (horizontal, vertical) from the next frame on, through the gamepad stick of its role.</summary>
    public static void Push(Joystick stick, float horizontal, float vertical)
    {
        var input = Input.Of(stick.Game);
        input.SetGamepadConnected(true);
        input.SetGamepadStick(stick.role == JoystickRole.Move ? GamepadStick.Left : GamepadStick.Right, new Vector2(horizontal, vertical));
    }

    /// <summary>An object with a collider to touch the pig with.</summary>
    public Collider Toucher(string name, string tag = SceneObject.Untagged, int layer = 0)
    {
        var o = Game.CreateObject(name);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = new Vector3(0, -1000, 0);
        return o.Add<BoxCollider>();
    }

    public void Contact(SceneObject target, Collider other, ContactPhase phase = ContactPhase.Begin) =>
        Game.SendContact(target, phase, new Contact(other, target.Transform.Position, Vector3.UnitY, Vector3.Zero));

    public void Trigger(SceneObject target, Collider other) =>
        Game.SendTrigger(target, ContactPhase.Begin, other);

    /// <summary>Holds a contact between the two for every physics step from now on, as resting bodies do.</summary>
    public void Touching(SceneObject target, Collider other) => _contacts.Staying.Add((target, other));

    public int CountNamed(string name) => Game.AllObjects().Count(o => o.Name == name && !o.IsDestroyed);

    public int Count(string tag) => Game.CountWithTag(tag);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class ScriptedContacts(Engine.Core.Game game) : IStepSystem
    {
        public readonly List<(SceneObject Target, Collider Other)> Staying = new();
        public int Order => 0;

        public void Step(float stepLength)
        {
            foreach (var (target, other) in Staying)
                game.SendContact(target, ContactPhase.Stay,
                    new Contact(other, target.Transform.Position, Vector3.UnitY, Vector3.Zero));
        }
    }
}
