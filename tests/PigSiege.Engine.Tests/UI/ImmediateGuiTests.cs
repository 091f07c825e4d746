/*
 * Tests the immediate-mode interface, where a component asks for its buttons again each frame and
 * learns of a press from the return value. SwitchButtons issues two adjacent buttons and keeps a
 * list of presses. The tests feed pointer input between frames, then read that list, the recorded
 * draw commands or the interface's claim on the pointer.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.UI;

public class ImmediateGuiTests
{
    /// <summary>
    /// The buttons cover x from 0 to 200 and from 200 to 400, so a pointer at x 50 is on Camera01
    /// and one at x 250 is on Camera02.
    /// </summary>
    private sealed class SwitchButtons : Component, IInterfaceListener
    {
        public List<string> pressed = new();
        public void OnInterface(ImmediateGui gui)
        {
            if (gui.Button(new Rect(0, 0, 200, 50), "Camera01")) pressed.Add("Camera01");
            if (gui.Button(new Rect(200, 0, 200, 50), "Camera02")) pressed.Add("Camera02");
        }
    }

    [Fact]
    public void A_button_is_true_in_the_frame_its_press_is_released_inside_it()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var c = g.CreateObject("switch").Add<SwitchButtons>();
        var input = g.Input();
        host.Frame();
        input.SetPointerPosition(new Vector2(250, 20));
        input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        Assert.Empty(c.pressed);
        // Commands follow the order of the Button calls, so index 1 is Camera02.
        Assert.Equal(GuiState.Pressed, g.Gui.Commands[1].State);
        input.SetPointerButton(PointerButton.Left, false);
        host.Frame();
        Assert.Equal(["Camera02"], c.pressed);
        host.Frame();
        // The release counts for one frame only; a further frame without new input adds no entry.
        Assert.Equal(["Camera02"], c.pressed);

        // Pressed on one, released on the other: neither.
        input.SetPointerPosition(new Vector2(50, 20));
        input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        input.SetPointerPosition(new Vector2(250, 20));
        input.SetPointerButton(PointerButton.Left, false);
        host.Frame();
        Assert.Equal(["Camera02"], c.pressed);
    }

    [Fact]
    public void Commands_are_recorded_each_frame_for_the_renderer()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var c = g.CreateObject("switch").Add<SwitchButtons>();
        host.Frame();
        Assert.Equal(["Camera01", "Camera02"], g.Gui.Commands.Select(x => x.Text));
        Assert.Equal(new Rect(200, 0, 200, 50), g.Gui.Commands[1].Rect);
        c.Enabled = false;
        host.Frame();
        // The list is rebuilt per frame, so once the component stops drawing, nothing remains from
        // the frame before.
        Assert.Empty(g.Gui.Commands);
    }

    [Fact]
    public void Its_buttons_keep_presses_off_the_play_field()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        g.CreateObject("switch").Add<SwitchButtons>();
        host.Frame();
        var input = g.Input();
        input.SetPointerPosition(new Vector2(50, 20));
        input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        Assert.False(g.Ui().PointerOnField);
        // The button is let go for a frame so that the next one is a new press, begun at (600,
        // 400), outside both buttons.
        input.SetPointerButton(PointerButton.Left, false);
        host.Frame();
        input.SetPointerPosition(new Vector2(600, 400));
        input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        Assert.True(g.Ui().PointerOnField);
    }
}
