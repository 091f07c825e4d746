/*
 * Checks how a joystick chooses and scales its input: touch or mouse drag, gamepad, keyboard, or
 * aiming by the mouse on the open field. Rig builds a headless game with a move stick and an aim
 * stick on one canvas, and each test sets raw input and runs frames before reading the sticks.
 * Pointer input is in screen pixels with y growing downwards, while canvas positions and stick
 * values have y growing upwards. A drag therefore takes two steps, a press inside the stick's
 * background with a frame run, then a move with another.
 */
using System.Numerics;
using static PigSiege.Engine.Tests.UI.UiFixture;

namespace PigSiege.Engine.Tests.UI;

using Input = PigSiege.Engine.Input.Input;

public class JoystickTests
{
    // Move stick: background centred at canvas (200, 200), 200 across, so screen centre (200, 520), radius 100 px.
    // Aim stick: centred at canvas (1080, 200), screen (1080, 520).
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();

        public void Dispose() => Host.Dispose();
        public readonly Joystick Move;
        public readonly Joystick Aim;
        /// <summary>
        /// Where mouse aiming starts, in screen pixels. It begins at the screen centre; null stands
        /// for no known origin.
        /// </summary>
        public Vector2? Origin = new Vector2(640, 360);

        public Rig()
        {
            var g = Host.Game;
            var canvas = Canvas(g);
            Move = Stick(g, canvas, "Background1", new Vector2(200, 200), JoystickRole.Move);
            Aim = Stick(g, canvas, "Background2", new Vector2(1080, 200), JoystickRole.Aim);
            // The lambda reads the field at each call, so an object initializer such as Origin =
            // null, which runs after this constructor, still takes effect.
            Aim.AimOrigin = () => Origin;
        }

        /// <summary>
        /// Builds a background of 200 by 200 with a handle as its child, and puts the Joystick on
        /// the background.
        /// </summary>
        private static Joystick Stick(Game g, SceneObject canvas, string name, Vector2 centre, JoystickRole role)
        {
            var bg = g.CreateObject(name, canvas);
            var bgRect = bg.Add<UiRect>(r => r.Place(Vector2.Zero, centre, new Vector2(200, 200)));
            // With the pivot in the middle, the position given above is the centre of the
            // background rather than one of its corners.
            bgRect.pivot = new Vector2(0.5f, 0.5f);
            bg.Add<Image>();
            var handle = g.CreateObject(name.Replace("Background", "Handle"), bg).Add<UiRect>(r => r.sizeDelta = new Vector2(80, 80));
            handle.Object.Add<Image>();
            // The rectangles and the role are set in the Add callback, so both objects have to
            // exist by now.
            return bg.Add<Joystick>(j => { j.background = bgRect; j.handle = handle; j.role = role; });
        }

        public Input Input => Host.Game.Input();
    }

    [Theory]
    [InlineData(200, 520, 0, 0)]
    [InlineData(250, 520, 0.5f, 0)]
    [InlineData(200, 420, 0, 1)]      // screen y down, stick up
    [InlineData(200, 570, 0, -0.5f)]
    [InlineData(500, 520, 1, 0)]      // past the rim: clamped
    [InlineData(130, 450, -0.7f, 0.7f)]
    public void A_touch_drag_gives_the_offset_over_the_radius(float x, float y, float h, float v)
    {
        var rig = new Rig();
        using var _ = rig.Host;
        // The press lands 10 pixels off the centre on purpose: the offset is measured from the
        // stick's centre, not from the press. A finger at (250, 520) gives (250 - 200) / 100 =
        // 0.5, whatever point it started from.
        rig.Input.SetTouch(1, new Vector2(190, 530));
        rig.Host.Frame();
        rig.Input.SetTouch(1, new Vector2(x, y));
        rig.Host.Frame();
        Assert.Equal(h, rig.Move.Horizontal, 3);
        Assert.Equal(v, rig.Move.Vertical, 3);
        Assert.Equal(JoystickSource.Drag, rig.Move.Source);
        Assert.Equal(0f, rig.Aim.Horizontal);
        // Lifting the finger brings the stick back to zero by the next frame.
        rig.Input.EndTouch(1);
        rig.Host.Frame();
        Assert.Equal(Vector2.Zero, rig.Move.Direction);
    }

    [Fact]
    public void Two_fingers_drive_two_sticks_and_a_drag_that_starts_outside_drives_neither()
    {
        var rig = new Rig();
        using var _ = rig.Host;
        // A finger belongs to the stick it was pressed on. The third one starts on the open field,
        // so it belongs to neither.
        rig.Input.SetTouch(1, new Vector2(200, 520));
        rig.Input.SetTouch(2, new Vector2(1080, 520));
        rig.Input.SetTouch(3, new Vector2(640, 100));
        rig.Host.Frame();
        rig.Input.SetTouch(1, new Vector2(250, 520));
        // Moves from y 520 to 470, 50 pixels up the screen, which the aim stick reads as +0.5.
        rig.Input.SetTouch(2, new Vector2(1080, 470));
        rig.Input.SetTouch(3, new Vector2(200, 520)); // slides onto the move stick: not its press
        rig.Host.Frame();
        Assert.Equal(new Vector2(0.5f, 0), rig.Move.Direction);
        Assert.Equal(new Vector2(0, 0.5f), rig.Aim.Direction);
    }

    [Fact]
    public void The_handle_follows_the_stick()
    {
        var rig = new Rig();
        using var _ = rig.Host;
        rig.Input.SetTouch(1, new Vector2(200, 520));
        rig.Host.Frame();
        rig.Input.SetTouch(1, new Vector2(260, 520));
        rig.Host.Frame();
        // A drag of 60 pixels is within the radius of 100, so the handle moves by the full 60 from
        // its resting place at the centre.
        var at = rig.Move.handle!.anchoredPosition;
        Assert.Equal(60f, at.X, 3);
        Assert.Equal(0f, at.Y, 3);
    }

    /// <summary>
    /// Two keys at right angles give a vector of length 1, so each axis is 1 / √2, about 0.7071,
    /// and the diagonal is no faster. Opposite keys cancel out.
    /// </summary>
    [Theory]
    [InlineData("W", 0, 1)]
    [InlineData("S", 0, -1)]
    [InlineData("A", -1, 0)]
    [InlineData("D", 1, 0)]
    [InlineData("Up", 0, 1)]
    [InlineData("Left", -1, 0)]
    [InlineData("W,D", 0.7071f, 0.7071f)]
    [InlineData("Down,Right", 0.7071f, -0.7071f)]
    [InlineData("A,D", 0, 0)]
    public void Keys_drive_the_move_stick(string keys, float h, float v)
    {
        var rig = new Rig();
        using var _ = rig.Host;
        // The keys of a combination all go down before the frame runs, so they are read together.
        foreach (var k in keys.Split(',')) rig.Input.SetKey(Enum.Parse<Key>(k), true);
        rig.Host.Frame();
        Assert.Equal(h, rig.Move.Horizontal, 3);
        Assert.Equal(v, rig.Move.Vertical, 3);
        Assert.Equal(Vector2.Zero, rig.Aim.Direction);
    }

    [Theory]
    [InlineData(900, 360, 1, 0)]
    [InlineData(640, 100, 0, 1)]       // cursor above the pig: aim up
    [InlineData(340, 660, -0.7071f, -0.7071f)]
    [InlineData(640, 360, 0, 0)]       // on the pig itself: no direction
    public void The_mouse_held_on_the_field_aims_from_the_origin_to_the_cursor(float x, float y, float h, float v)
    {
        var rig = new Rig();
        using var _ = rig.Host;
        // Only the direction from the origin counts, not the distance: a cursor 260 pixels to the
        // right gives 1. For (340, 660) the offset is 300 left and 300 down, which becomes -0.7071
        // on both axes.
        rig.Input.SetPointerPosition(new Vector2(x, y));
        rig.Input.SetPointerButton(PointerButton.Left, true);
        rig.Host.Frame();
        Assert.Equal(h, rig.Aim.Horizontal, 3);
        Assert.Equal(v, rig.Aim.Vertical, 3);
        Assert.Equal(Vector2.Zero, rig.Move.Direction);
        rig.Input.SetPointerButton(PointerButton.Left, false);
        rig.Host.Frame();
        Assert.Equal(Vector2.Zero, rig.Aim.Direction);
    }

    /// <summary>
    /// Selects what the AimAt callback does in the test below; Nothing makes it return null.
    /// </summary>
    public enum Mapping { Direction, Nothing, Zero, Throws }

    /// <summary>A pointer mapping, when it gives a direction, is the aim; otherwise the aim is from the origin to the cursor.</summary>
    [Theory]
    [InlineData(Mapping.Direction, 0f, 1f)]
    [InlineData(Mapping.Nothing, 1f, 0f)]
    [InlineData(Mapping.Zero, 1f, 0f)]
    [InlineData(Mapping.Throws, 1f, 0f)]
    public void A_pointer_mapping_aims_when_it_can(Mapping mapping, float h, float v)
    {
        var rig = new Rig();
        using var _ = rig.Host;
        Vector2 seen = default;
        // The vector (0, 3) is scaled to length 1 and so reads (0, 1). In the other cases the aim
        // falls back to the line from (640, 360) to the cursor at (900, 360), which is (1, 0).
        rig.Aim.AimAt = pointer =>
        {
            seen = pointer;
            return mapping switch
            {
                Mapping.Direction => new Vector2(0, 3),
                Mapping.Zero => Vector2.Zero,
                Mapping.Throws => throw new InvalidOperationException("no camera"),
                _ => null,
            };
        };
        rig.Input.SetPointerPosition(new Vector2(900, 360));
        rig.Input.SetPointerButton(PointerButton.Left, true);
        rig.Host.Frame();
        Assert.Equal(new Vector2(900, 360), seen);
        Assert.Equal(h, rig.Aim.Horizontal, 3);
        Assert.Equal(v, rig.Aim.Vertical, 3);
        // An exception in the callback does not escape from the frame. The game counts it, once
        // for the one frame run here.
        Assert.Equal(mapping == Mapping.Throws ? 1 : 0, rig.Host.Game.ExceptionCount);
    }

    [Fact]
    public void Mouse_aim_falls_back_to_the_screen_centre_and_ignores_presses_on_the_interface()
    {
        var rig = new Rig { Origin = null };
        using var _ = rig.Host;
        rig.Input.SetPointerPosition(new Vector2(640, 500));
        rig.Input.SetPointerButton(PointerButton.Left, true);
        rig.Host.Frame();
        // With no origin the aim starts at the screen centre, (640, 360), and the cursor is 140
        // pixels straight below it.
        Assert.Equal(new Vector2(0, -1), rig.Aim.Direction);
        // The release gets its own frame so that the press on the move stick starts afresh.
        rig.Input.SetPointerButton(PointerButton.Left, false);
        rig.Host.Frame();

        // A press on the move stick drags it and does not aim, even when the cursor wanders onto the field.
        rig.Input.SetPointerPosition(new Vector2(200, 520));
        rig.Input.SetPointerButton(PointerButton.Left, true);
        rig.Host.Frame();
        rig.Input.SetPointerPosition(new Vector2(400, 520));
        rig.Host.Frame();
        // The cursor is 200 pixels from the centre, twice the radius, so the drag is held at 1.
        Assert.Equal(new Vector2(1, 0), rig.Move.Direction);
        Assert.Equal(Vector2.Zero, rig.Aim.Direction);
    }

    /// <summary>
    /// Gamepad values already have y upwards and pass through unscaled: 0.3 stays 0.3, while (0.1,
    /// 0.1), about 0.14 long, reads as zero.
    /// </summary>
    [Theory]
    [InlineData(JoystickRole.Move, 0.5f, -0.5f, 0, 0, 0.5f, -0.5f)]
    [InlineData(JoystickRole.Aim, 0, 0, -1, 0, -1, 0)]
    [InlineData(JoystickRole.Move, 0.1f, 0.1f, 0, 0, 0, 0)]   // inside the pad's dead zone
    [InlineData(JoystickRole.Aim, 0.9f, 0, 0, 0.3f, 0, 0.3f)] // the aim stick reads the right stick only
    public void Gamepad_sticks_drive_their_joysticks(JoystickRole role, float lx, float ly, float rx, float ry, float h, float v)
    {
        var rig = new Rig();
        using var _ = rig.Host;
        rig.Input.SetGamepadConnected(true);
        rig.Input.SetGamepadStick(GamepadStick.Left, new Vector2(lx, ly));
        rig.Input.SetGamepadStick(GamepadStick.Right, new Vector2(rx, ry));
        rig.Host.Frame();
        var stick = role == JoystickRole.Move ? rig.Move : rig.Aim;
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        // Disconnecting is enough to clear the stick, although the last stick positions are never
        // reset.
        rig.Input.SetGamepadConnected(false);
        rig.Host.Frame();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_drag_wins_over_the_gamepad_which_wins_over_the_keyboard()
    {
        var rig = new Rig();
        using var _ = rig.Host;
        // Each source points a different way, so the direction shows which one won: W is up, the
        // gamepad is right and the drag is down.
        rig.Input.SetKey(Key.W, true);
        rig.Input.SetGamepadConnected(true);
        rig.Input.SetGamepadStick(GamepadStick.Left, new Vector2(1, 0));
        rig.Host.Frame();
        Assert.Equal(JoystickSource.Gamepad, rig.Move.Source);
        rig.Input.SetTouch(1, new Vector2(200, 520));
        rig.Host.Frame();
        rig.Input.SetTouch(1, new Vector2(200, 570));
        rig.Host.Frame();
        Assert.Equal(new Vector2(0, -0.5f), rig.Move.Direction);
        // Removing both stronger sources leaves W, which has been held throughout, in charge.
        rig.Input.SetGamepadConnected(false);
        rig.Input.EndTouch(1);
        rig.Host.Frame();
        Assert.Equal(new Vector2(0, 1), rig.Move.Direction);
    }

    [Theory]
    [InlineData(true, true, 250, 480, 1, 1)]     // 39 degrees from across: diagonal
    [InlineData(true, true, 250, 510, 1, 0)]     // 11 degrees: straight right
    [InlineData(true, true, 210, 460, 0, 1)]     // 9 degrees from up: straight up
    [InlineData(true, false, 250, 480, 1, 0.4f)]
    [InlineData(false, true, 250, 480, 0.5f, 1)]
    [InlineData(false, false, 250, 480, 0.5f, 0.4f)]
    public void Snapping_rounds_each_chosen_axis_to_minus_one_zero_or_one(bool snapX, bool snapY, float x, float y, float h, float v)
    {
        var rig = new Rig();
        using var _ = rig.Host;
        // With both axes snapped, the angle decides: (0.5, 0.4) becomes (1, 1), but (0.5, 0.1)
        // becomes (1, 0). With one axis snapped, the other keeps its plain value, 0.4 or 0.5.
        rig.Move.snapX = snapX;
        rig.Move.snapY = snapY;
        rig.Input.SetTouch(1, new Vector2(200, 520));
        rig.Host.Frame();
        rig.Input.SetTouch(1, new Vector2(x, y));
        rig.Host.Frame();
        Assert.Equal(h, rig.Move.Horizontal, 3);
        Assert.Equal(v, rig.Move.Vertical, 3);
    }

    [Fact]
    public void Small_deflections_inside_the_dead_zone_read_zero()
    {
        var rig = new Rig();
        using var _ = rig.Host;
        // The zone is measured on the 0 to 1 scale of the stick. 15 pixels give 0.15 and read as
        // zero; 30 pixels give 0.3 and are reported as 0.3, not stretched to start from the zone's
        // edge.
        rig.Move.deadZone = 0.2f;
        rig.Input.SetTouch(1, new Vector2(200, 520));
        rig.Host.Frame();
        rig.Input.SetTouch(1, new Vector2(215, 520));
        rig.Host.Frame();
        Assert.Equal(Vector2.Zero, rig.Move.Direction);
        rig.Input.SetTouch(1, new Vector2(230, 520));
        rig.Host.Frame();
        Assert.Equal(0.3f, rig.Move.Horizontal, 3);
    }

    [Fact]
    public void Axes_read_in_a_physics_step_see_that_frame_s_input()
    {
        var rig = new Rig();
        using var _ = rig.Host;
        var readings = new List<float>();
        rig.Host.Game.CreateObject("reader").Add<StepReader>(r => { r.stick = rig.Move; r.readings = readings; });
        rig.Host.Frame();
        // Drops whatever was read by steps in the frame above, so that exactly one reading is left
        // to compare.
        readings.Clear();
        rig.Input.SetKey(Key.D, true);
        // The key was set with no frame in between, so the single step sees 1 only if input and
        // stick are updated before it runs.
        rig.Host.Steps(1);
        Assert.Equal([1f], readings);
    }

    /// <summary>
    /// Records the stick's horizontal axis at each physics step. The stick must be assigned before
    /// the first step, as the Add callback above does.
    /// </summary>
    private sealed class StepReader : Component
    {
        public Joystick? stick;
        public List<float> readings = new();
        protected internal override void OnStep() => readings.Add(stick!.Horizontal);
    }
}
