/*
 * Checks that engine systems exist only where they were registered, and that registering them is
 * done once. A table maps each system's name to the accessor that looks it up, and the two
 * theories run through it: on a bare game each lookup must fail, and after EngineSystems.AddAll it
 * must succeed. The remaining tests register only some groups, or overlapping ones, and then run
 * frames to see the effect.
 */
namespace PigSiege.Engine.Tests.Core;

using Input = PigSiege.Engine.Input.Input;

public class SystemRegistrationTests
{
    /// <summary>
    /// Computed on access, so it does not matter that Accessors is declared, and so initialized,
    /// further down.
    /// </summary>
    public static TheoryData<string> Lookups => new(Accessors.Keys);

    /// <summary>
    /// The key serves twice: it names the theory case, and it must equal the name the error message
    /// gives for the missing system.
    /// </summary>
    private static readonly Dictionary<string, Func<Game, object>> Accessors = new()
    {
        ["PhysicsWorld"] = Engine.Physics.Physics.Of,
        ["Navigation"] = Navigation.Of,
        ["Input"] = Input.Of,
        ["Screen"] = Screen.Of,
        ["RenderWorld"] = RenderWorld.Of,
        ["AnimationSystem"] = AnimationSystem.Of,
        ["ParticleSimulation"] = ParticleSimulation.Of,
        ["AudioSystem"] = AudioSystem.Of,
        ["UiSystem"] = UiSystem.Of,
        ["UiNavigation"] = UiNavigation.Of,
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_lookup_of_a_system_never_registered_fails_by_name_and_makes_nothing(string name)
    {
        using var game = HeadlessHost.CreateGame();
        var ex = Assert.Throws<InvalidOperationException>(() => Accessors[name](game));
        Assert.Contains($"{name} is not registered", ex.Message, StringComparison.Ordinal);
        // The second try must fail as well; a first lookup that quietly created the system would
        // let this one succeed.
        Assert.Throws<InvalidOperationException>(() => Accessors[name](game));
    }

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Registered_systems_are_found_and_the_same_each_time(string name)
    {
        using var game = HeadlessHost.CreateGame();
        EngineSystems.AddAll(game);
        Assert.Same(Accessors[name](game), Accessors[name](game));
    }

    [Fact]
    public void Presentation_alone_has_no_physics_world_and_a_body_there_fails_clearly_without_making_one()
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame());
        EngineSystems.AddPresentation(host.Game);
        var crate = host.Game.CreateObject("crate");
        crate.Add<BoxCollider>();
        crate.Add<RigidBody>();
        host.Frames(3);
        // Service answers null for what is absent, whereas the accessors throw. The body's failure
        // ends up in the log and does not escape from the frames.
        Assert.Null(host.Game.Service<PhysicsWorld>());
        Assert.True(host.Game.Log.Contains("PhysicsWorld is not registered"));
        Assert.Same(UiSystem.Of(host.Game), host.Game.Ui());
    }

    [Fact]
    public void A_system_is_registered_once_and_groups_that_overlap_add_each_once()
    {
        using var game = HeadlessHost.CreateGame();
        EngineSystems.AddPresentation(game);
        EngineSystems.AddAll(game);
        var world = Engine.Physics.Physics.Of(game);
        // Adding a group again leaves the existing world in place, while registering one directly,
        // as below, throws.
        EngineSystems.AddWorld(game);
        Assert.Same(world, Engine.Physics.Physics.Of(game));
        var ex = Assert.Throws<InvalidOperationException>(() => game.Register(new PhysicsWorld(game)));
        Assert.Contains("registered already", ex.Message, StringComparison.Ordinal);

        // Registered once, each system runs once a step or a frame.
        using var host = new HeadlessHost(game, 0.02f);
        var ball = game.CreateObject("ball");
        ball.Add<SphereCollider>();
        ball.Add<RigidBody>(b => { b.useGravity = false; b.velocity = new System.Numerics.Vector3(1, 0, 0); });
        host.Frames(50);
        // 50 frames of 0.02 s at 1 unit a second make 1 unit. A physics world that ran twice a
        // frame would carry the ball to 2.
        Assert.Equal(1f, ball.Position.X, 2);
    }
}
