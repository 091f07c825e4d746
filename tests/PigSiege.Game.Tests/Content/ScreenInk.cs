using PigSiege.Desktop.Rendering;

namespace PigSiege.Tests.Content;

/// <summary>
/// Where the interface's text lands on the screen, line by line, as the window lays it out, and which of
/// it something else hides: another text's line, or an image drawn later (over it) that is not a
/// full-screen dimmer; and which control of a panel sits on the interface a see-through dimmer leaves in
/// sight. Widths are estimated from the window's font, about half an em per character, a
/// little narrower than it draws, so only plain collisions count. The next wave's spawn marks are left
/// out: they stand for places in the world and go wherever those places are on the screen.
/// </summary>
public static class ScreenInk
{
    private const float EmPerChar = 0.5f;
    /// <summary>Glyphs fill most of the line box, not all of it: this much is left off above and below.</summary>
    private const float VerticalSlack = 0.15f;
    private const float MinAlpha = 0.3f;
    /// <summary>A veil lighter than this (a locked slot's) leaves what is under it readable.</summary>
    private const float CoverAlpha = 0.6f;
    /// <summary>A dimmer lighter than this leaves the interface under it in sight.</summary>
    private const float SeeThroughAlpha = 0.85f;

    public readonly record struct Line(int Item, string Owner, string Text, Rect Ink);

    public static List<Line> Lines(IReadOnlyList<UiDrawItem> items)
    {
        var lines = new List<Line>();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.InWorld || item.Kind != UiDrawKind.Text || item.Lines is not { Count: > 0 } rows || item.Color.A < MinAlpha) continue;
            for (int l = 0; l < rows.Count; l++)
            {
                string text = string.Concat(rows[l].Select(r => r.Text));
                string trimmed = text.Trim();
                if (trimmed.Length == 0) continue;
                float charWidth = item.FontSize * EmPerChar;
                var origin = TextLayout.LineOrigin(item.ScreenRect, l, rows.Count, text.Length * charWidth, item.FontSize, item.LineSpacing, item.Align);
                int lead = text.Length - text.TrimStart().Length;
                float slack = item.FontSize * VerticalSlack;
                var ink = new Rect(origin.X + lead * charWidth, origin.Y + slack, trimmed.Length * charWidth, item.FontSize - 2 * slack);
                lines.Add(new Line(i, Path(item.Source.Object), trimmed, ink));
            }
        }
        return lines;
    }

    /// <summary>Every line of text that another line or a later image covers, said plainly.</summary>
    public static List<string> Collisions(Game game)
    {
        var all = game.Ui().CollectDrawItems();
        var screen = new System.Numerics.Vector2(Screen.Of(game).Width, Screen.Of(game).Height);
        // What lies under a dimmer drawn over the whole screen is meant to be covered: a panel is up.
        int from = all.FindLastIndex(i => !i.InWorld && i.Kind == UiDrawKind.Image && i.Color.A >= MinAlpha && Covers(i.ScreenRect, screen));
        var items = all.Skip(from + 1).Where(i => !InMark(i.Source.Object)).ToList();
        // What an open panel of its own (one that takes the focus) covers is meant to be covered too.
        items = items.Where(i => !UnderPanel(items, i)).ToList();
        var lines = Lines(items);
        var found = new List<string>();
        if (from >= 0 && all[from].Color.A < SeeThroughAlpha) found.AddRange(OverSeenThrough(all, from, screen));
        for (int a = 0; a < lines.Count; a++)
            for (int b = a + 1; b < lines.Count; b++)
                if (lines[a].Item != lines[b].Item && lines[a].Ink.Overlaps(lines[b].Ink))
                    found.Add($"\"{lines[a].Text}\" ({lines[a].Owner}) and \"{lines[b].Text}\" ({lines[b].Owner}) overlap");
        // The window does not clip text: a line that runs past the card (or button) it is written on spills over what is beside it.
        foreach (var line in lines)
            if (Holder(items, items[line.Item]) is { } holder && !Inside(holder.ScreenRect, line.Ink, 1))
                found.Add($"\"{line.Text}\" ({line.Owner}) runs past the edge of {Path(holder.Source.Object)} {holder.ScreenRect}: {line.Ink}");
        foreach (var line in lines)
            for (int j = line.Item + 1; j < items.Count; j++)
            {
                var img = items[j];
                if (img.InWorld || img.Kind != UiDrawKind.Image || img.Color.A < CoverAlpha || img.Sprite == UiSystem.FocusRingSprite) continue;
                if (img.ScreenRect.Overlaps(line.Ink))
                    found.Add($"\"{line.Text}\" ({line.Owner}) is under {Path(img.Source.Object)} {img.ScreenRect}");
            }
        return found;
    }

    /// <summary>
    /// A see-through dimmer leaves the interface under it in sight, so a panel's controls drawn over it must
    /// not sit on any of it either: they would read as one muddle with the slots or boxes beneath.
    /// </summary>
    private static IEnumerable<string> OverSeenThrough(List<UiDrawItem> all, int dimmer, System.Numerics.Vector2 screen)
    {
        static bool Shown(UiDrawItem i, System.Numerics.Vector2 screen) =>
            !i.InWorld && i.Kind is UiDrawKind.Image or UiDrawKind.Text && i.Color.A >= MinAlpha && !Covers(i.ScreenRect, screen)
            && i.Sprite != UiSystem.FocusRingSprite && !InMark(i.Source.Object);
        var shown = all.Take(dimmer).Where(i => Shown(i, screen)).ToList();
        // A text counts by its ink, not its box: an empty or short line leaves its box's room free.
        var under = shown.Where(i => i.Kind == UiDrawKind.Image).Select(i => (Owner: Path(i.Source.Object), Rect: i.ScreenRect))
            .Concat(Lines(shown).Select(l => (l.Owner, Rect: l.Ink))).ToList();
        var over = all.Skip(dimmer + 1).Where(i => i.Kind == UiDrawKind.Image && i.Color.A >= CoverAlpha && Shown(i, screen)).ToList();
        // A text of the panel standing on the dimmed interface reads as one with what is under it, unless a card of the panel holds it.
        var panelLines = Lines(all).Where(l => l.Item > dimmer && !InMark(all[l.Item].Source.Object));
        foreach (var line in panelLines)
        {
            if (over.Any(card => Holds(card.ScreenRect, line.Ink))) continue;
            foreach (var seen in under.Where(u => u.Rect.Overlaps(line.Ink)).Take(1))
                yield return $"\"{line.Text}\" ({line.Owner}) {line.Ink} lies on {seen.Owner} {seen.Rect}, in sight under the dimmer";
        }
        foreach (var control in over)
        {
            if (!control.Source.Object.Has<UiControl>()) continue;
            // A control on a card of its own sits on the card, which hides what lies under it.
            if (over.Any(card => !card.Source.Object.Has<UiControl>() && Holds(card.ScreenRect, control.ScreenRect))) continue;
            foreach (var seen in under.Where(u => u.Rect.Overlaps(control.ScreenRect)).Take(1))
                yield return $"{Path(control.Source.Object)} {control.ScreenRect} sits on {seen.Owner} {seen.Rect}, in sight under the dimmer";
        }
    }

    /// <summary>Width of a character, as a share of the font size, at the wide end of what the window's font draws.</summary>
    private const float DrawnEmPerChar = 0.62f;
    /// <summary>The least contrast a text must have against what stands behind it.</summary>
    public const double MinContrast = 4.5;

    /// <summary>The lines of the texts in sight now, with their widths as the window's font draws them at its widest.</summary>
    private static List<(UiDrawItem Item, int Index, string Text, Rect Ink, IReadOnlyList<TextRun> Runs)> DrawnLines(List<UiDrawItem> items)
    {
        var lines = new List<(UiDrawItem, int, string, Rect, IReadOnlyList<TextRun>)>();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.InWorld || item.Kind != UiDrawKind.Text || item.Lines is not { Count: > 0 } rows || item.Color.A < MinAlpha || InMark(item.Source.Object)) continue;
            for (int l = 0; l < rows.Count; l++)
            {
                string text = string.Concat(rows[l].Select(r => r.Text));
                string trimmed = text.Trim();
                if (trimmed.Length == 0) continue;
                float w = item.FontSize * DrawnEmPerChar;
                var origin = TextLayout.LineOrigin(item.ScreenRect, l, rows.Count, text.Length * w, item.FontSize, item.LineSpacing, item.Align);
                int lead = text.Length - text.TrimStart().Length;
                lines.Add((item, i, trimmed, new Rect(origin.X + lead * w, origin.Y, trimmed.Length * w, item.FontSize), rows[l]));
            }
        }
        return lines;
    }

    /// <summary>
    /// Every line of text that is cut off: running off the screen, out of its own box, or out of the
    /// button or panel it is written on (the window does not clip text, so such words spill over what
    /// is beside them or vanish at the screen's edge).
    /// </summary>
    public static List<string> CutOff(Game game)
    {
        var items = game.Ui().CollectDrawItems();
        var screen = new Rect(0, 0, Screen.Of(game).Width, Screen.Of(game).Height);
        var found = new List<string>();
        const float slack = 3;
        foreach (var (item, _, text, ink, _) in DrawnLines(items))
        {
            if (UnderPanel(items, item)) continue;
            string who = Path(item.Source.Object);
            if (!Inside(screen, ink, slack)) found.Add($"\"{text}\" ({who}) runs off the screen: {ink}");
            else if (!Inside(Widened(item.ScreenRect, item.FontSize), ink, slack)) found.Add($"\"{text}\" ({who}) does not fit its box {item.ScreenRect}: {ink}");
            else if (Holder(items, item) is { } holder && !Inside(holder.ScreenRect, ink, slack))
                found.Add($"\"{text}\" ({who}) spills out of {Path(holder.Source.Object)} {holder.ScreenRect}: {ink}");
        }
        return found;
    }

    // A box shorter than its font still holds one line: glyphs may overhang it by a little.
    private static Rect Widened(Rect r, float font) => r.Height >= font ? r : new Rect(r.X, r.Center.Y - font / 2, r.Width, font);

    private static bool Inside(Rect outer, Rect inner, float slack) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    /// <summary>The nearest image above a text in its object tree (the button or panel it is written on), if it is drawn.</summary>
    private static UiDrawItem? Holder(List<UiDrawItem> items, UiDrawItem text)
    {
        for (var t = text.Source.Object.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Object.Has<Canvas>()) return null;
            for (int i = 0; i < items.Count; i++)
                if (items[i].Kind == UiDrawKind.Image && !items[i].InWorld && items[i].Source.Object == t.Object && !Covers(items[i].ScreenRect, new System.Numerics.Vector2(1e9f)))
                    return items[i].Color.A >= MinAlpha ? items[i] : null;
        }
        return null;
    }

    /// <summary>
    /// Every run of text whose contrast against what stands behind it is below <see cref="MinContrast"/>.
    /// Behind a text are the images drawn before it under the middle of its line, laid over the field;
    /// the field is each of <paramref name="field"/> in turn (the level's field can be anything, so it is
    /// black and white there; the menu's is its sky and its clouds), and the worst one counts.
    /// </summary>
    public static List<string> LowContrast(Game game, IReadOnlyList<Color> field)
    {
        var items = game.Ui().CollectDrawItems();
        var found = new List<string>();
        foreach (var (item, index, text, ink, runs) in DrawnLines(items))
        {
            if (OnInactiveControl(item.Source.Object) || UnderPanel(items, item)) continue;
            var centre = ink.Center;
            double worst = double.MaxValue;
            Color worstBehind = default, worstInk = default;
            foreach (var ground in field)
            {
                var behind = ground;
                for (int j = 0; j < index; j++)
                {
                    var img = items[j];
                    if (img.InWorld || img.Kind != UiDrawKind.Image || img.Sprite == UiSystem.FocusRingSprite || !img.ScreenRect.Contains(centre)) continue;
                    if (img.Sprite is { } sp && (sp.Contains("ring", StringComparison.OrdinalIgnoreCase) || sp.Contains("outline", StringComparison.OrdinalIgnoreCase))) continue;
                    behind = Over(img.Color, behind);
                }
                foreach (var run in runs)
                {
                    if (run.Text.Trim().Length == 0) continue;
                    var drawn = Over(run.Color, behind);
                    double c = Contrast(drawn, behind);
                    if (c < worst) { worst = c; worstBehind = behind; worstInk = drawn; }
                }
            }
            if (worst < MinContrast)
                found.Add($"\"{text}\" ({Path(item.Source.Object)}) has contrast {worst:0.00}:1 ({Hex(worstInk)} on {Hex(worstBehind)})");
        }
        return found;
    }

    private static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A), 1);

    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static string Hex(Color c) => $"#{(int)(c.R * 255):x2}{(int)(c.G * 255):x2}{(int)(c.B * 255):x2}";

    /// <summary>The open panel that takes the focus, the top one, when it is not the whole canvas: its root image.</summary>
    private static int PanelIndex(List<UiDrawItem> items)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var o = items[i].Source.Object;
            if (items[i].Kind == UiDrawKind.Image && o.Get<FocusScope>() is { IsActiveAndEnabled: true } && !o.Has<Canvas>()) return i;
        }
        return -1;
    }

    /// <summary>Whether <paramref name="item"/> is drawn before the open panel, under it, and not part of it.</summary>
    private static bool UnderPanel(List<UiDrawItem> items, UiDrawItem item)
    {
        int p = PanelIndex(items);
        if (p < 0) return false;
        var panel = items[p];
        int at = items.IndexOf(item);
        if (at >= p || Within(item.Source.Object, panel.Source.Object)) return false;
        return panel.ScreenRect.Overlaps(item.ScreenRect) && panel.Color.A >= CoverAlpha;
    }

    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent) if (t.Object == root) return true;
        return false;
    }

    /// <summary>A text on a control that does not answer now (a greyed button): readable contrast is not asked of it.</summary>
    private static bool OnInactiveControl(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.Object.Get<UiControl>() is { } c) return !c.interactable;
        return false;
    }

    private static bool Holds(Rect outer, Rect inner) => outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    private static bool InMark(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.Object.Name.StartsWith(PigSiege.Content.Level.Mission.MarkName, StringComparison.Ordinal)) return true;
        return false;
    }

    // Half a pixel of slack: at a scale that is not a whole number the dimmer's edges land a hair inside the window.
    private static bool Covers(Rect r, System.Numerics.Vector2 screen) => r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= screen.X - 0.5f && r.YMax >= screen.Y - 0.5f;

    private static string Path(SceneObject o) => o.Transform.Parent is { } p ? p.Object.Name + "/" + o.Name : o.Name;
}
