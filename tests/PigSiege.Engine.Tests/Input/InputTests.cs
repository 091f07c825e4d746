/*
 * Checks how device input reaches a game. Keys, buttons, touches and sticks are set between
 * frames, and the next frame latches them into the state that components and tests then read. That
 * is why each test sets something, runs a frame and only then asserts; the order of those calls
 * decides which frame sees a change. A recorder that is both observer and playback source shows
 * that latched states can be fed to a second game with the same result.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Devices;

public class InputTests
{
    private sealed class KeyWatcher : Component
    {
        public List<string> seen = new();
        protected internal override void OnFrame()
        {
            // Asks in the order down, held, up, so a frame in which a key is both pressed and held
            // gives its entries in that order.
            var input = Game.Input();
            if (input.GetKeyDown(Key.P)) seen.Add($"down@{Time.FrameCount}");
            if (input.GetKey(Key.P)) seen.Add($"held@{Time.FrameCount}");
            if (input.GetKeyUp(Key.P)) seen.Add($"up@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_key_goes_down_once_is_held_and_goes_up_once()
    {
        using var host = new HeadlessHost();
        var w = host.Game.CreateObject("w").Add<KeyWatcher>();
        var input = host.Game.Input();
        // Uses up frame 1 with nothing pressed, so the press is seen in frame 2.
        host.Frame();
        input.SetKey(Key.P, true);
        host.Frames(2);
        input.SetKey(Key.P, false);
        host.Frames(2);
        // The key counts as held in the frame it goes down, but no longer in the frame it goes up.
        Assert.Equal(["down@2", "held@2", "held@3", "up@4"], w.seen);
    }

    [Fact]
    public void A_tap_between_two_frames_is_seen_for_one_frame()
    {
        using var host = new HeadlessHost();
        var w = host.Game.CreateObject("w").Add<KeyWatcher>();
        var input = host.Game.Input();
        host.Frame();
        input.SetKey(Key.P, true);
        input.SetKey(Key.P, false);
        host.Frames(3);
        // Both changes arrive before one latch, yet neither is lost: frame 2 sees the press and
        // the release waits for frame 3.
        Assert.Equal(["down@2", "held@2", "up@3"], w.seen);
    }

    [Fact]
    public void Frames_in_which_nothing_reads_input_still_count()
    {
        using var host = new HeadlessHost();
        var input = host.Game.Input();
        input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        host.Frame(); // nobody reads in either frame
        // The press belonged to the first frame. It must have passed by now although no one asked
        // for it, while the button still counts as held.
        Assert.False(input.GetPointerButtonDown(PointerButton.Left));
        Assert.True(input.GetPointerButton(0));
    }

    [Fact]
    public void Touches_begin_move_rest_and_end()
    {
        using var host = new HeadlessHost();
        var input = host.Game.Input();
        var phases = new List<string>();
        // Writes one frame's touches as "id:phase" pairs joined by commas.
        void Note() => phases.Add(string.Join(",", input.Touches.Select(t => $"{t.Id}:{t.Phase}")));
        input.SetTouch(7, new Vector2(10, 10));
        host.Frame(); Note();
        input.SetTouch(7, new Vector2(30, 10));
        input.SetTouch(8, new Vector2(500, 500));
        host.Frame(); Note();
        // Movement since the previous frame, 30 - 10 = 20, whereas StartPosition stays where the
        // touch began.
        Assert.Equal(new Vector2(20, 0), input.Touches[0].Delta);
        Assert.Equal(new Vector2(10, 10), input.Touches[0].StartPosition);
        host.Frame(); Note();
        // An ended touch is still listed for one frame, with phase Ended, and is gone in the next.
        input.EndTouch(7);
        host.Frame(); Note();
        host.Frame(); Note();
        input.SetTouch(9, new Vector2(1, 1));
        // Begun and ended before a single latch, so the two phases are spread over two frames, as
        // with a tapped key.
        input.EndTouch(9);
        host.Frame(); Note();
        host.Frame(); Note();
        Assert.Equal(["7:Began", "7:Moved,8:Began", "7:Stationary,8:Stationary", "7:Ended,8:Stationary", "8:Stationary",
            "8:Stationary,9:Began", "8:Stationary,9:Ended"], phases);
    }

    [Fact]
    public void Mouse_axes_scale_pointer_movement_and_point_up()
    {
        using var host = new HeadlessHost();
        var input = host.Game.Input();
        input.SetPointerPosition(new Vector2(100, 100));
        host.Frame();
        input.SetPointerPosition(new Vector2(110, 80));
        host.Frame();
        // The scale is a tenth per pixel: 10 to the right gives 1. Pixel y grows downwards, so
        // going from 100 to 80 gives +2, pointing up.
        Assert.Equal(1f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, input.GetAxis("Mouse Y"), 4);
        host.Frame();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_pointer_first_given_after_some_frames_has_not_moved_there()
    {
        using var host = new HeadlessHost();
        var input = host.Game.Input();
        host.Frames(3);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        input.SetPointerPosition(new Vector2(640, 360));
        // There is no earlier position to measure from. Taking the origin instead would report a
        // leap of 64 in x.
        host.Frame();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        input.SetPointerPosition(new Vector2(650, 360));
        host.Frame();
        Assert.Equal(1f, input.GetAxis("Mouse X"), 4);
    }

    private sealed class Tape : IInputObserver, IInputPlayback
    {
        public readonly List<InputState> Frames = new();
        /// <summary>
        /// Index of the next state to play. It moves on one per frame, so playback can run no more
        /// frames than were recorded.
        /// </summary>
        private int _at;
        public void Latched(PigSiege.Engine.Input.Input input)
        {
            var s = default(InputState);
            input.ReadState(ref s);
            Frames.Add(s);
        }
        /// <summary>
        /// Replaces the whole state and leaves the touch list alone; this tape carries no touches.
        /// </summary>
        public void Next(ref InputState state, List<Touch> touches) => state = Frames[_at++];
    }

    [Fact]
    public void A_pointer_first_given_late_plays_back_with_the_same_movement()
    {
        var live = new List<float>();
        var tape = new Tape();
        using (var host = new HeadlessHost())
        {
            var input = host.Game.Input();
            input.Observer = tape;
            // These frames are recorded too, with no pointer given yet, so the tape must also
            // carry whether a pointer is known.
            host.Frames(3);
            foreach (var x in new[] { 640f, 650f, 650f, 700f })
            {
                input.SetPointerPosition(new Vector2(x, 360));
                host.Frame();
                live.Add(input.GetAxis("Mouse X"));
            }
        }
        var played = new List<float>();
        using (var host = new HeadlessHost())
        {
            var input = host.Game.Input();
            input.Playback = tape;
            // The same three idle frames have to be run here, or the recorded states would fall
            // out of step with the loop below.
            host.Frames(3);
            for (int i = 0; i < 4; i++)
            {
                host.Frame();
                played.Add(input.GetAxis("Mouse X"));
            }
        }
        // The first position counts as no movement; then 10, 0 and 50 pixels give 1, 0 and 5.
        Assert.Equal([0f, 1f, 0f, 5f], live);
        Assert.Equal(live, played);
    }

    [Fact]
    public void Keyboard_axes_and_unknown_axis_names()
    {
        using var host = new HeadlessHost();
        var input = host.Game.Input();
        input.SetKey(Key.Left, true);
        input.SetKey(Key.W, true);
        host.Frame();
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("Jump"));
        Assert.Equal(0f, input.GetAxis("Jump"));
        // Two reads of an unknown axis both give zero but leave a single log entry.
        Assert.Equal(1, host.Game.Log.Entries.Count(e => e.Message.Contains("\"Jump\"")));
    }

    [Fact]
    public void Gamepad_reads_nothing_while_disconnected()
    {
        using var host = new HeadlessHost();
        var input = host.Game.Input();
        input.SetGamepadStick(GamepadStick.Left, new Vector2(2, -0.5f));
        input.SetGamepadButton(GamepadButton.Start, true);
        host.Frame();
        Assert.Equal(Vector2.Zero, input.GetStick(GamepadStick.Left));
        input.SetGamepadConnected(true);
        host.Frame();
        // The components are limited one by one: x comes down from 2 to 1 while y keeps its -0.5,
        // which scaling by length would have changed.
        Assert.Equal(new Vector2(1, -0.5f), input.GetStick(GamepadStick.Left));
        Assert.True(input.GetGamepadButton(GamepadButton.Start));
        // The button was pressed before the pad was connected, so it reads as held without a new
        // press being reported.
        Assert.False(input.GetGamepadButtonDown(GamepadButton.Start));
    }

    [Fact]
    public void Each_game_has_its_own_input()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.Game.Input().SetKey(Key.Space, true);
        a.Frame();
        b.Frame();
        Assert.True(a.Game.Input().GetKey(Key.Space));
        Assert.False(b.Game.Input().GetKey(Key.Space));
    }
}
