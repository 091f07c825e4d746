/*
 * Plays the started game in a headless host with pointer, key and gamepad input, to check how
 * build mode steers the pig and places walls. Each test makes its own Run, which starts the level
 * and lets it settle for a second. Pointer targets are ground offsets from the pig, projected
 * through the main camera into screen points, and input takes effect only once a frame runs after
 * it.
 */
using System.Numerics;
using PigSiege.Building;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Frame;
using PigSiege.Player;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Building;

/// <summary>Building with the mouse and the gamepad's south button, on the real level.</summary>
public class BuildPointerTests
{
    /// <summary>
    /// Owns the host for one test. Its properties look the objects up again on each access, so they
    /// need the level that the constructor has started.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host = new(new GameOptions { Seed = 3 });
        public Run()
        {
            GameContent.Start(Host.Game, 1, 1);
            Host.Seconds(1);
        }
        public Game Game => Host.Game;
        public Input Input => Input.Of(Game);
        public SceneObject Pig => Game.NeedWithTag(Tags.Character);
        public building Builder => Pig.Need<building>();
        public wall Slot => Game.Need(Names.SlotWalls).Need<wall>();
        public SceneObject Hint => Pig.Need<BuildPointer>().hint!;
        public void Dispose() => Host.Dispose();

        /// <summary>The screen point over the ground at <paramref name="offset"/> from the pig.</summary>
        public Vector2 ScreenAt(Vector3 offset)
        {
            // Projects from where the pig stands now; if the pig moves later, the returned point
            // no longer lies at the same offset from it.
            var p = Camera.Main(Game)!.WorldToScreenPoint(Pig.Transform.Position + offset);
            return new Vector2(p.X, p.Y);
        }

        public float Yaw => MathX.ToEuler(Pig.Transform.Rotation).Y;
    }

    /// <summary>
    /// Angle in degrees on the ground plane, with heights dropped. The clamp stops rounding just
    /// past 1 or -1 from turning Acos into NaN. Both vectors need some horizontal length, as a zero
    /// vector cannot be normalised.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a with { Y = 0 }), Vector3.Normalize(b with { Y = 0 })), -1, 1)) * MathX.Rad2Deg;

    [Theory]
    [InlineData(30, 0)]
    [InlineData(-30, 0)]
    [InlineData(0, -30)]
    [InlineData(20, 20)]
    public void While_building_the_preview_turns_with_the_pig_to_follow_the_pointer_on_the_ground(float x, float z)
    {
        using var run = new Run();
        // Starts the pointer towards +z, a direction none of the cases uses, so the later set is a
        // real pointer movement, which is what turns the pig.
        run.Input.SetPointerPosition(run.ScreenAt(new Vector3(0, 0, 40)));
        Tap(run.Host, Key.B);
        Assert.True(run.Builder.buildmode);
        var target = new Vector3(x, 0, z);
        run.Input.SetPointerPosition(run.ScreenAt(target));
        run.Host.Frames(2);
        Assert.True(Angle(run.Pig.Transform.Forward, target) < 3, $"forward {run.Pig.Transform.Forward} vs {target}");
        var preview = run.Builder.Preview!;
        // The pig's facing alone is not enough: the preview must also lie on the target's side of
        // it.
        Assert.True(Angle(preview.Transform.Position - run.Pig.Transform.Position, target) < 3);
    }

    [Fact]
    public void A_pointer_that_does_not_move_turns_nothing_and_outside_build_mode_the_pointer_turns_nothing()
    {
        using var run = new Run();
        run.Input.SetPointerPosition(run.ScreenAt(new Vector3(30, 0, 0)));
        run.Host.Frames(2);
        float before = run.Yaw;
        // Throws the pointer to the opposite side outside build mode; the yaw must not follow it.
        run.Input.SetPointerPosition(run.ScreenAt(new Vector3(-30, 0, 0)));
        run.Host.Frames(2);
        Assert.Equal(before, run.Yaw, 2);
        Tap(run.Host, Key.B);
        // In build mode now, with the pointer still resting at -x while the yaw is unchanged:
        // entering the mode must not count as a movement.
        run.Host.Frames(5);
        Assert.Equal(before, run.Yaw, 2);
    }

    [Fact]
    public void A_click_on_the_field_places_the_wall_and_fires_no_shot()
    {
        using var run = new Run();
        int stock = run.Slot.wallscount;
        Tap(run.Host, Key.B);
        var gun = run.Game.NeedWithTag(Tags.Gun).Need<PigSiege.Weapons.GunProperties>();
        // Read before the click, so that a shot fired by the placing press or by holding it on
        // would show.
        int ammo = gun.ammo;
        var at = run.ScreenAt(new Vector3(0, 0, -40));
        run.Input.SetPointerPosition(at);
        // Gives the pointer's move a frame of its own, so the pig can turn before the button goes
        // down.
        run.Host.Frame();
        run.Input.SetPointerButton(PointerButton.Left, true);
        run.Host.Frame();
        // The wall is placed when the button goes down, as it has not been released yet.
        Assert.False(run.Builder.buildmode);
        Assert.Equal(stock - 1, run.Slot.wallscount);
        // Held on for a while after the placement, the press still fires nothing.
        run.Host.Seconds(0.5f);
        Assert.Equal(ammo, gun.ammo);
        run.Input.SetPointerButton(PointerButton.Left, false);
        run.Host.Frame();
        // The hold on firing must end with the release, or the gun would stay silent after
        // building.
        Assert.False(run.Pig.Need<BuildPointer>().HoldsFire);
    }

    [Fact]
    public void The_gamepads_south_button_places_the_wall()
    {
        using var run = new Run();
        int stock = run.Slot.wallscount;
        run.Input.SetGamepadConnected(true);
        Tap(run.Host, GamepadButton.North);
        Assert.True(run.Builder.buildmode);
        // North opened the preview; south confirms it, which costs one wall from the stock.
        Tap(run.Host, GamepadButton.South);
        Assert.False(run.Builder.buildmode);
        Assert.Equal(stock - 1, run.Slot.wallscount);
    }

    [Fact]
    public void The_hint_line_shows_only_while_building()
    {
        using var run = new Run();
        Assert.False(run.Hint.ActiveInHierarchy);
        Assert.Equal(PigSiege.Content.Level.BuildMode.BuildHintName, run.Hint.Name);
        Tap(run.Host, Key.B);
        run.Host.Frame();
        Assert.True(run.Hint.ActiveInHierarchy);
        // The literal pins the wording the player reads, and the next check ties the label to
        // Prompts.BuildHint, so a change of text has to be made here as well.
        Assert.Equal("B or click: place  X or right click: cancel  green: route the enemies will take", run.Hint.FindChild("Text")!.Need<Label>().text);
        Assert.Equal(Prompts.BuildHint(), run.Hint.FindChild("Text")!.Need<Label>().text);
        Tap(run.Host, Key.X);
        run.Host.Frame();
        Assert.False(run.Hint.ActiveInHierarchy);
    }
}
