using PigSiege.Engine.Core;
using PigSiege.Engine.Input;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

using Input = PigSiege.Engine.Input.Input;

public enum GuiCommandKind { Button, Label, Box, Fill, Title, Text }

public enum GuiState { Normal, Hovered, Pressed }

/// <summary>One thing drawn by the immediate interface this frame; rectangles are screen pixels, top-left origin, y down. <paramref name="Size"/> is a text's font size (0: the default).</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, GuiState State, Color Color, float Size = 0);

/// <summary>
/// The immediate-mode interface pass: controls are drawn and hit-tested in the same call, from the
/// components' <c>OnInterface</c>. Each call records a draw command for the renderer. It sits above
/// every canvas, so its buttons from the last frame also block presses from reaching the play field.
/// </summary>
public sealed class ImmediateGui
{
    private readonly Game _game;
    private readonly List<GuiCommand> _commands = new();
    private readonly List<Rect> _lastButtons = new();
    private long _frame = -1;

    public ImmediateGui(Game game) => _game = game;

    /// <summary>Multiplies the colour of what is drawn next.</summary>
    public Color color = Color.White;

    /// <summary>This frame's commands, in the order they were made (later on top).</summary>
    public IReadOnlyList<GuiCommand> Commands
    {
        get
        {
            if (_frame != _game.Time.FrameCount) return [];
            return _commands;
        }
    }

    /// <summary>The button rectangles drawn in the last interface pass.</summary>
    internal IReadOnlyList<Rect> BlockingRects => _frame == _game.Time.FrameCount - 1 || _frame == _game.Time.FrameCount ? _lastButtons : Array.Empty<Rect>();

    /// <summary>Draws a button; true in the frame in which a press that began inside it is released inside it.</summary>
    public bool Button(Rect rect, string label)
    {
        Begin();
        var input = Input.Of(_game);
        bool clicked = false;
        var state = GuiState.Normal;
        if (input.GetPointerButton(PointerButton.Left) && rect.Contains(input.PointerPressPosition)) state = GuiState.Pressed;
        else if (rect.Contains(input.PointerPosition)) state = GuiState.Hovered;
        if (input.GetPointerButtonUp(PointerButton.Left) && rect.Contains(input.PointerPosition) && rect.Contains(input.PointerPressPosition))
            clicked = true;
        foreach (var t in input.Touches)
        {
            if (!rect.Contains(t.StartPosition)) continue;
            if (t.Phase == TouchPhase.Ended && rect.Contains(t.Position)) clicked = true;
            else if (t.Phase != TouchPhase.Ended) state = GuiState.Pressed;
        }
        _commands.Add(new GuiCommand(GuiCommandKind.Button, rect, label ?? "", state, color));
        _lastButtons.Add(rect);
        return clicked;
    }

    public void Label(Rect rect, string text)
    {
        Begin();
        _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? "", GuiState.Normal, color));
    }

    /// <summary>A rectangle filled with <see cref="color"/>, nothing else: a flash, an edge glow.</summary>
    public void Fill(Rect rect)
    {
        Begin();
        _commands.Add(new GuiCommand(GuiCommandKind.Fill, rect, "", GuiState.Normal, color));
    }

    /// <summary>Text of <paramref name="size"/> centred in <paramref name="rect"/>, with a dark shadow so it reads on any ground.</summary>
    public void Text(Rect rect, string text, float size)
    {
        Begin();
        _commands.Add(new GuiCommand(GuiCommandKind.Text, rect, text ?? "", GuiState.Normal, color, size));
    }

    /// <summary>A label in large letters.</summary>
    public void Title(Rect rect, string text)
    {
        Begin();
        _commands.Add(new GuiCommand(GuiCommandKind.Title, rect, text ?? "", GuiState.Normal, color));
    }

    public void Box(Rect rect, string text = "")
    {
        Begin();
        _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? "", GuiState.Normal, color));
    }

    private void Begin()
    {
        long frame = _game.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        _commands.Clear();
        _lastButtons.Clear();
    }
}
