/*
 * Drives the sandbox's controllers with keys, a pushed stick, pointer clicks and button clicks,
 * then checks the distance, facing, speed or camera that results. Input takes effect only as the
 * host runs frames or physics steps, and a key stays down until it is released. Tests that need
 * the side pig on the ground start from Landed, which builds on OpenSandbox; the others use the
 * scene as soon as it has loaded. Each helper hands its host to the caller, who disposes it.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Tests.Fixtures;
using static PigSiege.Tests.Fixtures.Presses;
using SandboxScene = PigSiege.Content.Sandbox.SandboxScene;

namespace PigSiege.Tests.Player;

/// <summary>The test controllers, in the sandbox scene that <c>--scene sandbox</c> opens (real physics).</summary>
public class TestControllerTests
{
    /// <summary>
    /// Starts through the command line's scene index, where OpenSandbox loads the same scene by its
    /// path.
    /// </summary>
    private static HeadlessHost Sandbox()
    {
        var host = new HeadlessHost(new GameOptions { Seed = 5 });
        GameContent.Start(host.Game, PigSiege.Desktop.CommandLine.Scenes["sandbox"]);
        return host;
    }

    /// <summary>
    /// The content is installed before the load, and two frames run so that callers can look up the
    /// scene's objects straight away.
    /// </summary>
    private static HeadlessHost OpenSandbox()
    {
        var host = new HeadlessHost(new GameOptions { Seed = 5 });
        GameContent.Install(host.Game);
        host.Game.Scenes.Load(SceneNames.SandboxPath);
        host.Frames(2);
        return host;
    }

    private static SceneObject SidePig(HeadlessHost h) => h.Game.Need(SandboxScene.SidePigName);

    /// <summary>Lets the side pig fall and settle on the ground.</summary>
    private static HeadlessHost Landed()
    {
        var host = OpenSandbox();
        host.Seconds(2);
        // Checked here so that a pig that never landed fails at the setup, not as a puzzling jump
        // or walk result later.
        Assert.True(SidePig(host).Need<PlayerController2>().grounded);
        return host;
    }

    [Fact]
    public void The_sandbox_is_a_registered_scene_with_every_controller()
    {
        using var host = OpenSandbox();
        var g = host.Game;
        Assert.Equal("sandbox", g.Scenes.Active.Name);
        Assert.NotNull(g.FindObjectOfType<PlayerController2>());
        Assert.NotNull(g.FindObjectOfType<characterwasd>());
        Assert.NotNull(g.FindObjectOfType<PlayerController>());
        Assert.NotNull(g.FindObjectOfType<SwitchView>());
        Assert.NotNull(g.FindObjectOfType<RotateAround>());
        Assert.Equal(0, g.ExceptionCount);
        // The count is read once after loading and again after a second of play, which separates
        // errors on opening from errors while running.
        host.Seconds(1);
        Assert.Equal(0, g.ExceptionCount);
    }

    /// <summary>
    /// The axes are turned from what the keys suggest: S and W move along x, D and A along z.
    /// </summary>
    [Theory]
    [InlineData(Key.S, 1, 0)]
    [InlineData(Key.W, -1, 0)]
    [InlineData(Key.D, 0, 1)]
    [InlineData(Key.A, 0, -1)]
    public void Characterwasd_moves_along_the_stick_s_axes_and_sets_running(Key key, int dx, int dz)
    {
        using var host = Landed();
        var pig = host.Game.Need(SandboxScene.WasdPigName);
        // The flag is read from the side pig's animator, not from the pig that is measured. It is
        // cleared first, so a true value later must have been set during the run.
        var anim = SidePig(host).GetInChildren<Animator>()!;
        anim.SetBool(AnimParams.CanRun, false);
        var start = pig.Transform.Position;
        Input.Of(host.Game).SetKey(key, true);
        host.Frames(30);
        var moved = pig.Transform.Position - start;
        // Speed 20 over 30 frames: with a frame of 1/60 second that is 10 units.
        float expected = 20 * 30 * host.FrameDelta;
        Assert.Equal(dx * expected, moved.X, 2);
        Assert.Equal(dz * expected, moved.Z, 2);
        Assert.True(anim.GetBool(AnimParams.CanRun));
        // Letting go of the key does not clear the flag: it is still set five frames later.
        Input.Of(host.Game).SetKey(key, false);
        host.Frames(5);
        Assert.True(anim.GetBool(AnimParams.CanRun));
    }

    /// <summary>
    /// Here W and S move along z and D and A along x, the reverse of characterwasd's pairing. Sixty
    /// frames carry the crate 6 units.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0, 1)]
    [InlineData(Key.S, 0, -1)]
    [InlineData(Key.D, 1, 0)]
    [InlineData(Key.A, -1, 0)]
    public void PlayerController_moves_w_forward_and_d_right(Key key, int dx, int dz)
    {
        using var host = OpenSandbox();
        var crate = host.Game.Need(SandboxScene.CrateName);
        var start = crate.Transform.Position;
        Input.Of(host.Game).SetKey(key, true);
        host.Frames(60);
        var moved = crate.Transform.Position - start;
        Assert.Equal(dx * 6f, moved.X, 2);
        Assert.Equal(dz * 6f, moved.Z, 2);
    }

    /// <summary>
    /// Half and full stick expect the same distance, so past the threshold the stick sets
    /// direction, not speed. At 0.15 and -0.19 the pig neither moves nor turns from 90. Left faces
    /// 260, not the mirror angle 270.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, 90)]
    [InlineData(1f, 1, 90)]
    [InlineData(-0.5f, -1, 260)]
    [InlineData(0.15f, 0, 90)]
    [InlineData(-0.19f, 0, 90)]
    [InlineData(0f, 0, 90)]
    public void PlayerController2_walks_and_turns_only_past_a_fifth_of_the_stick(float h, int direction, float facing)
    {
        using var host = Landed();
        var pig = SidePig(host);
        var stick = host.Game.Need(SandboxScene.StickName).Need<Joystick>();
        // Without this the joystick's own dead zone could swallow the small pushes, and the
        // controller's threshold would not be what is tested.
        stick.gamepadDeadZone = 0;
        float x = pig.Transform.Position.X;
        TestLevel.Push(stick, h, 0);
        // Half a second of steps: clear of the step to the right.
        host.Steps(25);
        float moved = pig.Transform.Position.X - x;
        // The walking case is compared in whole units, so roughly 6.5 to 7.5 passes; the still
        // case is held to two decimals.
        if (direction == 0) Assert.Equal(0, moved, 2);
        else Assert.Equal(direction * 7f, moved, 0);
        // Wrapping brings the angle into one turn, so a facing of -100 reads as 260.
        Assert.Equal(facing, MathX.Wrap360(pig.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void PlayerController2_pulls_down_while_in_the_air_whatever_the_stick()
    {
        using var host = Landed();
        var pig = SidePig(host);
        var body = pig.Need<RigidBody>();
        var stick = host.Game.Need(SandboxScene.StickName).Need<Joystick>();
        stick.gamepadDeadZone = 0;
        // A push of 0.1 is under the fifth needed to walk, so the pull is seen without any
        // walking.
        TestLevel.Push(stick, 0.1f, 0);
        pig.Transform.Position += new Vector3(0, 30, 0);
        body.velocity = Vector3.Zero;
        host.Frames(1);
        // The speed gravity adds in one step; the check below asks for at least 0.5 more downward
        // speed than this.
        float gravityOnly = Physics.Of(host.Game).Gravity.Y * host.Game.Time.StepLength;
        host.Steps(1);
        Assert.False(pig.Need<PlayerController2>().grounded);
        // One step: gravity plus the controller's impulse of -1 on a body of mass 1.
        Assert.True(body.velocity.Y < gravityOnly - 0.5f, $"{body.velocity.Y} vs {gravityOnly}");
    }

    /// <summary>
    /// The press is remembered for a limited time: 0.2 seconds before landing still jumps, 0.4 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.4f, false)]
    public void A_jump_pressed_in_the_air_happens_on_landing_within_the_delay(float beforeLanding, bool jumps)
    {
        using var host = Landed();
        var g = host.Game;
        var pig = SidePig(host);
        var c = pig.Need<PlayerController2>();
        // Drop from a height, find when it lands, then do it again pressing that long before.
        double landsAt = DropAndTimeLanding(host, pig);
        Assert.True(landsAt > 0.5, $"landed after {landsAt}");
        // The same height and zero velocity as in the timed drop, so the fall takes as long again.
        // If it took 1.5 seconds, a press 0.2 before landing would come 1.3 seconds after this
        // point.
        pig.Transform.Position = new Vector3(pig.Transform.Position.X, 20, 0);
        pig.Need<RigidBody>().velocity = Vector3.Zero;
        double dropped = g.Time.Now;
        host.RunUntil(() => g.Time.Now - dropped >= landsAt - beforeLanding, 600);
        // The pig must still be in the air, or the click would test an ordinary jump from the
        // ground.
        Assert.False(c.grounded);
        g.Need(SandboxScene.JumpName).Need<Button>().Click();
        // JumpTimer holds a moment in game time, not a countdown, so a waiting press lies ahead of
        // Now.
        Assert.True(c.JumpTimer > g.Time.Now);
        // Watches until about half a second past the expected landing. Falling speed is negative,
        // so only a real rise passes 5.
        bool rose = host.RunUntil(() => pig.Need<RigidBody>().velocity.Y > 5, (int)(60 * (beforeLanding + 0.5f)));
        Assert.Equal(jumps, rose);
        // Taking the jump sets the timer back to zero, which shows that the press was used up.
        if (jumps) Assert.Equal(0, c.JumpTimer);
    }

    /// <summary>
    /// Measures the fall from height 20 in game time. One frame runs before the clock starts, so
    /// that grounded, still set from standing, can clear; the half second at the end lets the pig
    /// settle before the caller lifts it again.
    /// </summary>
    private static double DropAndTimeLanding(HeadlessHost host, SceneObject pig)
    {
        var g = host.Game;
        pig.Transform.Position = new Vector3(pig.Transform.Position.X, 20, 0);
        pig.Need<RigidBody>().velocity = Vector3.Zero;
        host.Frames(1);
        double start = g.Time.Now;
        var c = pig.Need<PlayerController2>();
        Assert.True(host.RunUntil(() => c.grounded, 600));
        double took = g.Time.Now - start;
        host.Seconds(0.5f);
        return took;
    }

    [Fact]
    public void A_jump_on_the_ground_rises_and_the_button_is_wired_at_start()
    {
        using var host = Landed();
        var pig = SidePig(host);
        host.Game.Need(SandboxScene.JumpName).Need<Button>().Click();
        host.Steps(2);
        Assert.True(pig.Need<RigidBody>().velocity.Y > 5);
        host.Seconds(0.3f);
        Assert.True(pig.Transform.Position.Y > 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SwitchView_s_buttons_show_one_camera_each(int button)
    {
        using var host = OpenSandbox();
        var g = host.Game;
        var view = g.FindObjectOfType<SwitchView>()!;
        var screen = Screen.Of(g);
        // The buttons run in a row from a corner given as a fraction of the screen, ButtonSpacing
        // apart; 5 pixels in lands inside the chosen one.
        var at = new Vector2(view.pos.X * screen.Width + SwitchView.ButtonSpacing * button + 5, view.pos.Y * screen.Height + 5);
        var input = Input.Of(g);
        input.SetPointerPosition(at);
        // Move, press and release each get a frame of their own, so the GUI sees the click as
        // three separate states.
        host.Frames(1);
        input.SetPointerButton(PointerButton.Left, true);
        host.Frames(1);
        input.SetPointerButton(PointerButton.Left, false);
        host.Frames(1);
        Camera[] cams = [view.mainCam!, view.subCam01!, view.subCam02!];
        // Compares all three cameras at once, so a second camera left on fails as surely as the
        // wrong one.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == button).ToArray(), cams.Select(c => c.Enabled).ToArray());
        Assert.Contains(g.Gui.Commands, c => c.Text == SwitchView.Labels[button]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_or_the_gamepad_s_east_button_leave_the_sandbox_for_the_menu(bool gamepad)
    {
        using var host = OpenSandbox();
        if (gamepad) Tap(host, GamepadButton.East); else Tap(host, Key.Escape);
        host.Frames(2);
        Assert.Equal(SceneNames.Menu, host.Game.Scenes.Active.Name);
        Assert.Equal(0, host.Game.ExceptionCount);
    }

    [Fact]
    public void The_hint_names_the_keys_that_walk_the_side_pig_and_leave()
    {
        using var host = Landed();
        var hint = host.Game.Need(SandboxScene.HelpName).Need<Label>().text;
        var pig = SidePig(host);
        float start = pig.Transform.Position.X;
        // The key is tried before the text is read, which ties the hint's wording to what D really
        // does.
        Input.Of(host.Game).SetKey(Key.D, true);
        host.Frames(30);
        Input.Of(host.Game).SetKey(Key.D, false);
        Assert.True(pig.Transform.Position.X > start + 1, "D walks the side pig");
        Assert.Contains("A D walk", hint);
        Assert.Contains("Esc", hint);
    }

    [Fact]
    public void The_command_line_s_sandbox_index_opens_it()
    {
        using var host = Sandbox();
        host.Frames(1);
        Assert.Equal("sandbox", host.Game.Scenes.Active.Name);
    }
}
