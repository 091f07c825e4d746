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
        var lines = Lines(items);
        var found = new List<string>();
        if (from >= 0 && all[from].Color.A < SeeThroughAlpha) found.AddRange(OverSeenThrough(all, from, screen));
        for (int a = 0; a < lines.Count; a++)
            for (int b = a + 1; b < lines.Count; b++)
                if (lines[a].Item != lines[b].Item && lines[a].Ink.Overlaps(lines[b].Ink))
                    found.Add($"\"{lines[a].Text}\" ({lines[a].Owner}) and \"{lines[b].Text}\" ({lines[b].Owner}) overlap");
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
        foreach (var control in over)
        {
            if (!control.Source.Object.Has<UiControl>()) continue;
            // A control on a card of its own sits on the card, which hides what lies under it.
            if (over.Any(card => !card.Source.Object.Has<UiControl>() && Holds(card.ScreenRect, control.ScreenRect))) continue;
            foreach (var seen in under.Where(u => u.Rect.Overlaps(control.ScreenRect)).Take(1))
                yield return $"{Path(control.Source.Object)} {control.ScreenRect} sits on {seen.Owner} {seen.Rect}, in sight under the dimmer";
        }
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
