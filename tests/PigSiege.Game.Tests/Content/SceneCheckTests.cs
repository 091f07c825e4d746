/*
 * Checks by reflection and lookup that built scenes hold the objects, tags and components the game
 * expects. The string constants of Names are sorted by the NotInTheLevel table into sets, and
 * those sets feed the theories on the level, the menu, the templates and map 2. The remaining
 * tests look deeper into the pig, the guns, the zombie templates and the names of copies. Each
 * case builds its own headless game, so nothing carries over between cases.
 */
using PigSiege.Building;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Tests.Content;

/// <summary>
/// Holds the scene content to the names the code looks up, so a content mistake fails here rather than
/// in play. Each scene is built headless and run for a moment.
/// </summary>
public class SceneCheckTests
{
    /// <summary>
    /// Starts map 1's level with a fixed seed and runs three frames before any lookup. The caller
    /// disposes the host.
    /// </summary>
    private static HeadlessHost Level()
    {
        var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 1);
        host.Frames(3);
        return host;
    }

    /// <summary>
    /// Menu, Template, NotBuiltYet and MissionMap each feed a theory below. Instance and NameTest
    /// feed none, so filing a name under them only takes it out of the level check.
    /// </summary>
    private enum Elsewhere { Menu, Template, Instance, NameTest, NotBuiltYet, MissionMap }

    /// <summary>
    /// The directory's names that the level itself does not hold, and where they come from. Every other
    /// name of <see cref="Names"/> must be an object of the level. A feature that builds one of the
    /// names not built yet moves it out of this table (a test below fails until it does).
    /// </summary>
    private static readonly Dictionary<string, Elsewhere> NotInTheLevel = new()
    {
        [Names.MainCharacter] = Elsewhere.Menu,
        [Names.FatZombie] = Elsewhere.Template,
        [Names.PotionClone] = Elsewhere.Instance,
        [Names.FatZombieClone] = Elsewhere.Instance,
        [Names.MoneyboxClone] = Elsewhere.Instance,
        [Names.Bullet1Clone] = Elsewhere.Instance,
        [Names.WallClone] = Elsewhere.Instance,
        [Names.Clone] = Elsewhere.NameTest,
        [Names.Image] = Elsewhere.NameTest,
        [Names.PlayerDummy] = Elsewhere.NotBuiltYet,
        [Names.CanvasMission] = Elsewhere.MissionMap,
        [Names.Background] = Elsewhere.Menu,
        [Names.Location] = Elsewhere.Menu,
        [Names.CharacterLoc] = Elsewhere.NotBuiltYet,
        [Names.GunLoc] = Elsewhere.NotBuiltYet,
    };

    /// <summary>Every name constant of the scene directory.</summary>
    private static IEnumerable<string> DirectoryNames() =>
        typeof(Names).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    /// <summary>
    /// Picks the names whose table entry equals the given place. Found(Elsewhere.Menu), for
    /// example, gives the values of MainCharacter, Background and Location. A name without an entry
    /// is in none of these sets.
    /// </summary>
    private static TheoryData<string> Found(Elsewhere where) =>
        new(DirectoryNames().Where(n => NotInTheLevel.TryGetValue(n, out var w) && w == where));

    /// <summary>
    /// Worked out by exclusion, so a string constant added to Names becomes a test case here with
    /// no edit. Only public constants are read; a static readonly string would go unnoticed.
    /// </summary>
    public static TheoryData<string> LevelObjects => new(DirectoryNames().Where(n => !NotInTheLevel.ContainsKey(n)));
    public static TheoryData<string> MenuObjects => Found(Elsewhere.Menu);
    public static TheoryData<string> TemplateNames => Found(Elsewhere.Template);
    /// <summary>
    /// xUnit by default fails a theory that receives no data, so once the last of these names is
    /// built, the theory that uses this set has to go as well.
    /// </summary>
    public static TheoryData<string> NotBuiltYet => Found(Elsewhere.NotBuiltYet);
    public static TheoryData<string> MissionMapObjects => Found(Elsewhere.MissionMap);

    [Theory]
    [MemberData(nameof(LevelObjects))]
    public void Level_has_every_object_the_code_finds_by_name(string name)
    {
        using var host = Level();
        Assert.NotNull(host.Game.Find(name));
    }

    [Theory]
    [MemberData(nameof(MenuObjects))]
    public void Menu_has_the_objects_the_code_finds_there(string name)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 0);
        host.Frames(3);
        Assert.NotNull(host.Game.Find(name));
    }

    [Theory]
    [MemberData(nameof(TemplateNames))]
    public void Template_names_are_templates_of_the_game(string name)
    {
        using var host = Level();
        Assert.NotNull(host.Game.FindTemplate(name));
    }

    [Theory]
    [MemberData(nameof(MissionMapObjects))]
    public void The_mission_map_shows_what_only_it_shows(string name)
    {
        // Looks on map 1 first, so an object that slips into both maps fails even though map 2
        // still shows it.
        using var host = Level();
        Assert.Null(host.Game.Find(name));
        using var mission = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(mission.Game, 1, map: 2);
        mission.Frames(3);
        Assert.NotNull(mission.Game.Find(name));
    }

    [Theory]
    [MemberData(nameof(NotBuiltYet))]
    public void A_name_not_built_yet_is_in_neither_scene(string name)
    {
        // Searches map 1's level and the menu, not map 2.
        using var host = Level();
        Assert.Null(host.Game.Find(name));
        using var menu = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(menu.Game, 0);
        menu.Frames(3);
        Assert.Null(menu.Game.Find(name));
    }

    [Theory]
    [InlineData(Names.Pig), InlineData(Names.Pickup), InlineData(Names.Moneybox), InlineData(Names.NoAmmo),
     InlineData(Names.ZombieGrowl), InlineData(Names.DevilDeath), InlineData(Names.PlaceWall), InlineData(Names.CharacterVariant)]
    public void Sound_holders_carry_a_sound_with_a_clip(string name)
    {
        using var host = Level();
        // The component and its clip are asserted separately, so a failure tells which of the two
        // is missing.
        var source = host.Game.Need(name).Get<SoundSource>();
        Assert.NotNull(source);
        Assert.NotNull(source!.clip);
    }

    [Fact]
    public void Level_has_one_pig_one_active_gun_and_one_muzzle()
    {
        using var host = Level();
        var game = host.Game;
        var pig = Assert.Single(game.FindAllWithTag(Tags.Character));
        Assert.NotNull(pig.Get<JoystickPlayerExample>());
        Assert.NotNull(pig.Get<Gun>());
        Assert.NotNull(pig.Get<RigidBody>());
        Assert.True(pig.GetAll<SoundSource>().Count >= 2);
        // All five guns held by Scores wear this tag, yet only the one in use may be found here. A
        // second active gun would break this check and the muzzle check below.
        var gun = Assert.Single(game.FindAllWithTag(Tags.Gun));
        Assert.NotNull(gun.Get<GunProperties>());
        Assert.NotNull(gun.Get<SoundSource>());
        Assert.Single(game.FindAllWithTag(Tags.ShootPos));
        Assert.NotNull(game.FindWithTag(Tags.PlayerLoc));
        Assert.NotNull(game.FindWithTag(Tags.Playerskin));
        Assert.NotNull(game.Need(Names.Light).Get<Light>());
        // The animator must sit on the first child, so the order of children matters. If it is
        // missing, the expression is null, which Assert.True rejects as well.
        var first = game.Need(Names.PlayerScaleHelp).Child(0).Get<Animator>();
        Assert.True(first?.HasParameter(AnimParams.CanRun));
        Assert.NotNull(game.Need(Names.DropRateScores).Get<Scores>());
        Assert.NotNull(game.Need(Names.Spawners).Get<SpawnEnemy>());
        Assert.NotNull(game.Need(Names.Spawners).Get<Difficulty>());
        Assert.NotNull(game.Need(Names.HealthBarChar).Get<Slider>());
        Assert.NotNull(Engine.Rendering.Camera.Main(game));
    }

    [Fact]
    public void Every_gun_has_its_record_a_muzzle_and_a_bullet_template_tagged_bullet()
    {
        using var host = Level();
        var scores = host.Game.Need(Names.DropRateScores).Need<Scores>();
        // Taken from the fields of Scores and not by tag, so the guns not in use are checked too.
        var guns = new[] { scores.pistol, scores.doublebarrel, scores.uzigun, scores.smg, scores.assaultrifle };
        Assert.All(guns, g =>
        {
            Assert.NotNull(g);
            Assert.Equal(Tags.Gun, g!.Tag);
            var props = g.Need<GunProperties>();
            Assert.NotNull(props.text);
            // All three must be above zero; a value left at its default of 0 fails here.
            Assert.True(props.delayInSeconds > 0 && props.bulletForce > 0 && props.damage > 0);
            // Counts the gun object itself and everything below it. A double-barrelled gun marks
            // its second muzzle with ShootPos2, so the count stays 1 for it as well.
            var muzzles = g.SelfAndDescendants().Count(o => o.Tag == Tags.ShootPos);
            Assert.Equal(1, muzzles);
            if (props.Doublebarrel) Assert.Contains(g.SelfAndDescendants(), o => o.Tag == Tags.ShootPos2);
            Assert.True(props.bullet!.IsTemplate);
            Assert.Equal(Tags.Bullet, props.bullet.Tag);
            Assert.NotNull(props.bullet.Get<Bullet>());
            Assert.NotNull(props.bullet.Get<RigidBody>());
            Assert.NotNull(props.ShootFX?.Get<PigSiege.Enemies.Particle>());
            Assert.NotNull(props.SmokeFX?.Get<PigSiege.Enemies.Particle>());
        });
        // "bullet 1" copies wear walls: that is the turret's round, so the pig's own guns fire others.
        Assert.All(guns, g => Assert.NotEqual("bullet 1", g!.Need<GunProperties>().bullet!.Name));
    }

    [Fact]
    public void Zombie_templates_carry_what_the_spawner_and_zombies_use()
    {
        using var host = Level();
        var spawner = host.Game.Need(Names.Spawners).Need<SpawnEnemy>();
        // These are lower bounds, so content may add entries but not drop below five zombies and
        // four spawners.
        Assert.True(spawner.zombie.Length >= 5);
        Assert.True(spawner.spawner.Length >= 4);
        Assert.Equal(Names.FatZombie, spawner.fatzombie!.Name);
        // The fat zombie is held in a field of its own, so it is appended to meet the same demands
        // as the others.
        Assert.All(spawner.zombie.Append(spawner.fatzombie), z =>
        {
            Assert.True(z!.IsTemplate);
            Assert.Equal(Tags.Enemy, z.Tag);
            Assert.NotNull(z.Get<PathAgent>());
            Assert.NotNull(z.Get<DestinationSetter>());
            Assert.NotNull(z.Get<RigidBody>());
            Assert.NotNull(z.Get<CapsuleCollider>());
            Assert.NotNull(z.Get<SoundSource>()?.clip);
            var zombie = z.Need<Zombie>();
            // Checked on the template itself, before any copy has run.
            Assert.True(zombie.alive);
            Assert.NotNull(zombie.healthBar);
            Assert.Equal(Tags.Blood, zombie.bloodobj!.Tag);
            // As with the pig, the animator is expected on the first child; an object placed ahead
            // of it would break this lookup.
            var anim = z.Child(0).Get<Animator>();
            Assert.True(anim!.HasParameter(AnimParams.Attack) && anim.HasParameter(AnimParams.Die));
        });
    }

    [Fact]
    public void Instances_of_templates_are_named_as_the_name_tests_expect()
    {
        using var host = Level();
        var spawner = host.Game.Need(Names.Spawners).Need<SpawnEnemy>();
        // A copy takes its template's name with "(Clone)" added, as the map tests also show.
        // Renaming a template therefore breaks code that compares against these constants, unless
        // the constant changes with it.
        var fat = host.Game.Instantiate(spawner.fatzombie!);
        Assert.Equal(Names.FatZombieClone, fat.Name);
        var bullet = host.Game.Instantiate(Templates.Of(host.Game).Building.TurretBullet);
        Assert.Equal(Names.Bullet1Clone, bullet.Name);
        Assert.Equal(Names.WallClone, host.Game.Instantiate(Templates.Of(host.Game).Building.Wall).Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_scene_builds_and_runs_without_a_logged_error(int index)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 5 });
        GameContent.Start(host.Game, index);
        // Five seconds reach past the first frames, so errors that appear only in play are caught
        // too.
        host.Seconds(5);
        Assert.DoesNotContain(host.Game.Log.Entries, e => e.Level == LogLevel.Error);
        // Checked beside the log, so an exception counts even if no error entry was written for
        // it.
        Assert.Equal(0, host.Game.ExceptionCount);
    }
}
