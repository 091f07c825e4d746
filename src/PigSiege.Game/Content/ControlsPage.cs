/*
 * Builds the page where keys and gamepad buttons are rebound, and the two buttons that lead from
 * the settings to it and to the options. EnsureButtons adds those buttons; CONTROLS calls Open,
 * which finds the page by name or has Build make it, then shows and refreshes it. Build lays out
 * one row per action, sends the cells' clicks to the page's BindingCapture and hands it their
 * labels to write in. The class keeps no state of its own: the page lives in the scene and is
 * found again by its name.
 */
using System.Numerics;
using PigSiege.Controls;
using PigSiege.Engine;

namespace PigSiege.Content;

/// <summary>
/// The CONTROLS page over the settings: every action with its key and its gamepad button. Pressing a
/// cell listens for the new key (or button) and binds it, swapping with the action that had it; Esc
/// cancels; RESET TO DEFAULTS puts every binding back. Each change is saved at once; a run reads the
/// bindings when it starts. The page and the way to it are made the first time the settings open.
/// </summary>
public static class ControlsPage
{
    public const string ButtonName = "SettingsControls";
    public const string OptionsButtonName = "SettingsOptions";
    public const string ObjectName = "ControlsPage";
    public const string ResetName = "ControlsReset";
    public const string BackName = "ControlsBack";
    public const string StatusName = "ControlsStatus";

    public static readonly Color Ink = new(0.25f, 0.15f, 0.12f);
    public static readonly Color CardColour = new(0.98f, 0.9f, 0.72f);
    private static readonly Color CellColour = new(0.3f, 0.3f, 0.4f);

    /// <summary>
    /// The gun number is the distance from Gun1 plus one, so Gun1 to Gun5 must stay consecutive:
    /// Gun3 is 2 past Gun1 and gives GUN 3. An action with no arm here shows its enum name in
    /// capitals, without spaces.
    /// </summary>
    public static string Caption(PlayAction a) => a switch
    {
        PlayAction.MoveUp => "MOVE UP",
        PlayAction.MoveDown => "MOVE DOWN",
        PlayAction.MoveLeft => "MOVE LEFT",
        PlayAction.MoveRight => "MOVE RIGHT",
        PlayAction.Fire => "FIRE",
        >= PlayAction.Gun1 and <= PlayAction.Gun5 => "GUN " + (a - PlayAction.Gun1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        PlayAction.PreviousGun => "PREVIOUS GUN",
        PlayAction.NextGun => "NEXT GUN",
        PlayAction.Build => "BUILD",
        PlayAction.Cancel => "CANCEL",
        PlayAction.Pause => "PAUSE",
        PlayAction.MenuBack => "MENU BACK",
        _ => a.ToString().ToUpperInvariant(),
    };

    /// <summary>What a cell shows: the binding, and what always works besides it when nothing is bound.</summary>
    public static string KeyCell(Bindings b, PlayAction a)
    {
        var key = b.KeyOf(a);
        if (key != Key.None) return Glyphs.KeyName(key);
        return a == PlayAction.Fire ? "- (MOUSE)" : Glyphs.Unbound;
    }

    public static string PadCell(Bindings b, PlayAction a)
    {
        if (b.PadOf(a) is { } p) return Glyphs.PadName(p);
        // The comparison picks out the moves by their place in PlayAction: an action put ahead of
        // MoveRight in the enum would be shown as the stick too.
        return a <= PlayAction.MoveRight ? "- (LEFT STICK)" : Glyphs.Unbound;
    }

    /// <summary>The settings' row of further pages: CONTROLS and OPTIONS, made on the first opening.</summary>
    public static void EnsureButtons(Game game, SettingsPanel settings)
    {
        // This one button stands for the pair: once it is there neither is made again, so later
        // openings add no duplicates.
        if (settings.Rows.FindChild(ButtonName) is not null) return;
        var controls = UiKit.Button(game, settings.Rows, ButtonName, new(0, 0.5f), Vector2.Zero, new(232, 40), "CONTROLS", CellColour, 22);
        var options = UiKit.Button(game, settings.Rows, OptionsButtonName, new(1, 0.5f), Vector2.Zero, new(232, 40), "OPTIONS", CellColour, 22);
        controls.onClick.AddListener(() => Open(game, settings));
        options.onClick.AddListener(() => OptionsPage.Open(game, settings));
    }

    public static SceneObject Open(Game game, SettingsPanel settings)
    {
        // The page is a sibling of the settings panel, so the panel must have a parent; moving the
        // page last puts it over the panel.
        var parent = settings.Panel.Transform.Parent!.Object;
        var page = parent.FindChild(ObjectName) ?? Build(game, parent);
        page.Transform.SetAsLastSibling();
        page.SetActive(true);
        // Needed on each opening: Build leaves the cells blank, and a reused page still holds the
        // text it showed before.
        page.Need<BindingCapture>().Refresh();
        UiNavigation.Of(game).Focus(page.FindChild("Card")!.FindChild("Key" + PlayAction.MoveUp)!.Need<Button>());
        return page;
    }

    private static SceneObject Build(Game game, SceneObject parent)
    {
        var page = UiKit.Stretched(game, parent, ObjectName);
        page.Add<Image>(i => i.color = new Color(0.02f, 0.03f, 0.06f, 0.9f));
        var card = UiKit.Image(game, page, "Card", UiKit.Centre, Vector2.Zero, new(1100, 660), CardColour, "panel").Object;
        // Narrower than its two columns, the card stacks the second under the first, and the foot closes up.
        var scroll = UiKit.Scrolling(card);
        scroll.foldBelow = new Vector2(1100, 0);
        scroll.foldedSize = new Vector2(540, 1240);
        // Folded, the second column starts at 570 - 560 = 10 and the first at 30 - 20 = 10, so
        // they line up. The drop of 460 puts the second headings at -536, just under the first
        // column's last cell, which ends at -516.
        scroll.foldColumnAt = 560;
        scroll.foldColumnShift = new Vector2(-560, -460);
        scroll.foldLeftShift = -20;
        UiKit.Label(game, card, "Title", UiKit.Top, new(0, -14), new(600, 52), "CONTROLS", 42, Ink);

        var capture = page.Add<BindingCapture>();
        var keyCells = new Label[Bindings.Count];
        var padCells = new Label[Bindings.Count];
        for (int col = 0; col < 2; col++)
        {
            float x0 = 30 + col * 540;
            UiKit.Label(game, card, "HeadKey" + col, UiKit.TopLeft, new(x0 + 200, -76), new(140, 26), "KEY", 18, Ink);
            UiKit.Label(game, card, "HeadPad" + col, UiKit.TopLeft, new(x0 + 350, -76), new(170, 26), "GAMEPAD", 18, Ink);
        }
        for (int i = 0; i < Bindings.Count; i++)
        {
            // Declared inside the loop so that each row's listeners keep their own action; i is
            // one variable shared by all passes. The cast needs actions numbered from 0 without
            // gaps.
            var a = (PlayAction)i;
            // Eight rows to a column: action 9 goes to column 1, row 1, at x0 = 570 and y = -160.
            // An action numbered 16 would land on top of action 8.
            int col = i < 8 ? 0 : 1, row = i % 8;
            float x0 = 30 + col * 540, y = -108 - row * 52;
            UiKit.Label(game, card, "Name" + a, UiKit.TopLeft, new(x0, y - 4), new(190, 36), Caption(a), 20, Ink, TextAlign.MiddleLeft);
            var key = UiKit.Button(game, card, "Key" + a, UiKit.TopLeft, new(x0 + 200, y), new(140, 44), "", CellColour, 18);
            var pad = UiKit.Button(game, card, "Pad" + a, UiKit.TopLeft, new(x0 + 350, y), new(170, 44), "", CellColour, 15);
            keyCells[i] = key.Object.FindChild("Text")!.Need<Label>();
            padCells[i] = pad.Object.FindChild("Text")!.Need<Label>();
            key.onClick.AddListener(() => capture.Begin(a, pad: false));
            pad.onClick.AddListener(() => capture.Begin(a, pad: true));
        }
        var status = UiKit.Label(game, card, StatusName, UiKit.Bottom, new(0, 112), new(1040, 30), "", 20, Ink);
        UiKit.Label(game, card, "Fixed", UiKit.Bottom, new(0, 84), new(1040, 24),
            "ALWAYS: ARROWS MOVE, ESC PAUSES AND GOES BACK, THE LEFT MOUSE BUTTON AIMS AND FIRES, THE RIGHT ONE CANCELS BUILDING", 14, Ink);
        var reset = UiKit.Button(game, card, ResetName, UiKit.Bottom, new(-150, 18), new(320, 56), "RESET TO DEFAULTS", new Color(0.55f, 0.25f, 0.25f), 24);
        var back = UiKit.Button(game, card, BackName, UiKit.Bottom, new(190, 18), new(220, 56), "BACK", CellColour, 26);
        Fold(status, 192, new(520, 52));
        Fold(card.FindChild("Fixed")!.Need<Label>(), 146, new(520, 40));
        Fold(reset, 80, new(320, 56));
        Fold(back, 18, new(220, 56));
        // Both arrays are indexed by action number and must be handed over before Open calls
        // Refresh.
        capture.keyCells = keyCells;
        capture.padCells = padCells;
        capture.status = status;
        reset.onClick.AddListener(capture.ResetAll);
        // Cancelling comes before hiding, so no cell goes on listening behind a closed page. The
        // focus scope's back action repeats these two steps and must be changed with them.
        back.onClick.AddListener(() => { capture.Cancel(); page.SetActive(false); });
        page.Add<FocusScope>(s => { s.first = key0(card); s.back = () => { capture.Cancel(); page.SetActive(false); }; });
        page.SetActive(false);
        return page;

        static void Fold(Component part, float y, Vector2 size)
        {
            part.Object.Add<FoldedPlace>(f => { f.anchor = new Vector2(0.5f, 0); f.position = new Vector2(0, y); f.size = size; });
            // Half the unfolded width of 1040 is too narrow for one line of the longer texts.
            if (part is Label l) l.wrap = true;
        }

        static UiControl key0(SceneObject card) => card.FindChild("Key" + PlayAction.MoveUp)!.Need<Button>();
    }
}
