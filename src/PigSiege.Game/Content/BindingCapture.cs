using System.Numerics;
using PigSiege.Controls;
using PigSiege.Engine;

namespace PigSiege.Content;

/// <summary>
/// Listens for the key or button to bind while a cell of the CONTROLS page waits: the next key (Esc
/// cancels) or, for a gamepad cell, the next button. Meanwhile the panels' keys and the pause keys
/// rest, so the key pressed only binds.
/// </summary>
public class BindingCapture : Component
{
    [NotCopied] public Label[] keyCells = [];
    [NotCopied] public Label[] padCells = [];
    [NotCopied] public Label? status;
    [NotCopied] private PlayAction? _action;
    [NotCopied] private bool _pad;
    [NotCopied] private long _startFrame;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    public const string IdleText = "PRESS A KEY OR BUTTON CELL, THEN THE NEW KEY OR BUTTON";

    public PlayAction? Waiting => _action;
    public bool WaitsForPad => _pad;

    public void Begin(PlayAction action, bool pad)
    {
        _action = action;
        _pad = pad;
        _startFrame = Game.Time.FrameCount;
        UiNavigation.Of(Game).Suspended = true;
        Refresh();
    }

    public void Cancel()
    {
        if (_action is null) return;
        _action = null;
        UiNavigation.Of(Game).Suspended = false;
        Refresh();
    }

    public void ResetAll()
    {
        Cancel();
        Change(b => b.Reset());
    }

    protected override void OnFrame()
    {
        if (_action is not { } action || Game.Time.FrameCount <= _startFrame) return;
        var input = Input.Of(Game);
        if (input.GetKeyDown(Key.Escape))
        {
            // Esc is still down this frame: the page must not take it as going back.
            _action = null;
            Refresh();
            StartRoutine(Release());
            return;
        }
        if (!_pad)
        {
            foreach (var k in AllKeys)
                if (!Bindings.Reserved(k) && input.GetKeyDown(k)) { Finish(b => b.BindKey(action, k)); return; }
        }
        else if (input.GamepadConnected)
        {
            foreach (var p in AllButtons)
                if (input.GetGamepadButtonDown(p)) { Finish(b => b.BindPad(action, p)); return; }
        }
    }

    protected override void OnDisabled()
    {
        if (_action is null) return;
        _action = null;
        if (Game.Service<UiNavigation>() is { } nav) nav.Suspended = false;
    }

    private void Finish(Action<Bindings> bind)
    {
        _action = null;
        Change(bind);
        // The key that bound is still down this frame: the panels listen again from the next one.
        StartRoutine(Release());
    }

    private System.Collections.IEnumerator Release()
    {
        yield return null;
        UiNavigation.Of(Game).Suspended = _action is not null;
    }

    private void Change(Action<Bindings> edit)
    {
        var stored = ControlSettings.Load(Game);
        edit(stored.Bindings);
        stored.Store(Game);
        OptionsPage.Follow(Game, stored);
        Refresh();
    }

    public void Refresh()
    {
        var b = ControlSettings.Load(Game).Bindings;
        for (int i = 0; i < keyCells.Length && i < padCells.Length; i++)
        {
            var a = (PlayAction)i;
            bool waiting = _action == a;
            keyCells[i].text = waiting && !_pad ? "PRESS A KEY" : ControlsPage.KeyCell(b, a);
            padCells[i].text = waiting && _pad ? "PRESS A BUTTON" : ControlsPage.PadCell(b, a);
        }
        if (status is null) return;
        status.text = _action is { } w
            ? $"{ControlsPage.Caption(w)}: PRESS THE NEW {(_pad ? "GAMEPAD BUTTON" : "KEY")}  (ESC CANCELS)"
            : OptionsPage.InRun(Game) ? IdleText + "  (FROM THE NEXT RUN ON)" : IdleText;
    }
}
