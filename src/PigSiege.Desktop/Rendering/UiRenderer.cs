/*
 * Turns one frame's interface items into raylib calls. Collect fills the shared item list, which
 * DrawWorld and DrawScreen then each walk for their own share: images in world space go to the
 * first, world text and the screen items to the second, so both rely on the same earlier Collect.
 * DrawImmediate paints from its own command list instead. Both text paths place their lines
 * through TextLayout, and the clock's Start and Stop come in pairs that never nest, which is why
 * helpers that time themselves are called with the clock stopped.
 */
using System.Numerics;
using PigSiege.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace PigSiege.Desktop.Rendering;

/// <summary>
/// Draws the interface: world-space canvases in the 3D pass (their images as quads, their text over the
/// view where it lands on screen), then the screen canvases in draw order, then the immediate-mode
/// commands. Text uses raylib's default font, one colour per run.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly List<UiDrawItem> _items = new();
    /// <summary>
    /// The library draws its textures as it is built, and this initializer runs before the
    /// constructor body, so the raylib window must be open before a renderer is created.
    /// </summary>
    private readonly SpriteLibrary _sprites = new();
    private readonly DriverClock _clock;
    /// <summary>
    /// Raylib owns its default font and frees it when the window closes, so Dispose leaves it
    /// alone.
    /// </summary>
    private Font _font;

    public UiRenderer(DriverClock clock)
    {
        _clock = clock;
        _font = Raylib.GetFontDefault();
    }

    /// <summary>Items drawn in the last frame.</summary>
    public int ItemCount => _items.Count;

    /// <summary>Takes this frame's draw list from the interface model; call once per frame before drawing.</summary>
    public void Collect(Game game) => game.Ui().CollectDrawItems(_items);

    /// <summary>World-canvas images, inside the 3D pass.</summary>
    public void DrawWorld()
    {
        // Render state is changed only once a world image turns up, so a frame without any pays
        // for no extra batch flush.
        bool any = false;
        foreach (var item in _items)
        {
            if (!item.InWorld || item.Kind != UiDrawKind.Image) continue;
            if (!any)
            {
                _clock.Start();
                // Rlgl queues vertices and draws them with the state in force at the flush.
                // Geometry queued earlier must go out now, or it would be drawn without culling
                // and depth writes.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                // A canvas's images lie in one plane: without depth writes they layer in draw order
                // instead of fighting, and the scene still hides them.
                Rlgl.DisableDepthMask();
                _clock.Stop();
                any = true;
            }
            var kind = _sprites.Kind(item.Sprite);
            // Plain, Panel and Outline have no texture and fall back to rlgl's white default, so
            // in the world they come out as solid, square-cornered quads.
            uint texture = _sprites.TextureOf(kind)?.Id ?? Rlgl.GetTextureIdDefault();
            WorldQuad(item, item.Color.ToRaylib(), texture);
        }
        if (!any) return;
        _clock.Start();
        // The quads must be flushed while culling and depth writes are still off; only then is the
        // state put back for whatever is drawn next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _clock.Stop();
    }

    /// <summary>
    /// Corners go round the edge from bottom left, as a quad needs. Texture v runs downward, so the
    /// bottom corners take UvMax.Y and the top ones UvMin.Y: with a full 0 to 1 range, bottom left
    /// samples (0, 1).
    /// </summary>
    private static void WorldQuad(in UiDrawItem item, Color color, uint texture)
    {
        var bl = RaylibSpace.Point(item.WorldBottomLeft);
        var tl = RaylibSpace.Point(item.WorldTopLeft);
        var tr = RaylibSpace.Point(item.WorldTopRight);
        var br = RaylibSpace.Point(item.WorldBottomRight);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(item.UvMin.X, item.UvMax.Y); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(item.UvMax.X, item.UvMax.Y); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(item.UvMax.X, item.UvMin.Y); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(item.UvMin.X, item.UvMin.Y); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>World-canvas text over the view, then every screen canvas; after the 3D pass.</summary>
    public void DrawScreen(Camera3D view)
    {
        foreach (var item in _items)
        {
            if (item.InWorld)
            {
                if (item.Kind == UiDrawKind.Text) DrawWorldText(item, view);
                // World images were painted by DrawWorld; skipping them here keeps them from being
                // drawn a second time as screen items.
                continue;
            }
            if (item.Kind == UiDrawKind.Image) DrawImage(item);
            else DrawText(item.Lines, Rect(item.ScreenRect), item.FontSize, item.LineSpacing, item.Align);
        }
    }

    private void DrawImage(in UiDrawItem item)
    {
        var rect = Rect(item.ScreenRect);
        // Besides saving a useless call, this keeps a zero height out of the division in Fit.
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = item.Color.ToRaylib();
        var kind = _sprites.Kind(item.Sprite);
        _clock.Start();
        switch (kind)
        {
            case SpriteKind.Plain:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case SpriteKind.Panel:
                Raylib.DrawRectangleRounded(rect, PanelRoundness(rect), 6, color);
                break;
            case SpriteKind.Outline:
                Raylib.DrawRectangleRoundedLinesEx(rect, PanelRoundness(rect), 6, 4, color);
                break;
            default:
                // Disc, Ring and Star land here, and TextureOf has a texture for each. A new
                // sprite kind needs its own case above or a texture there, or reading Value
                // throws.
                var tex = _sprites.TextureOf(kind)!.Value;
                // The aspect is 1 because the library's textures are square.
                var dest = item.PreserveAspect ? Fit(rect, 1f) : rect;
                // UVs are fractions while raylib wants texels: on a 128-pixel texture, u from 0.5
                // to 1 gives a source x of 64 and a width of 64.
                var src = new Rectangle(item.UvMin.X * tex.Width, item.UvMin.Y * tex.Height,
                    (item.UvMax.X - item.UvMin.X) * tex.Width, (item.UvMax.Y - item.UvMin.Y) * tex.Height);
                Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, color);
                break;
        }
        _clock.Stop();
    }

    /// <summary>Corners of about 8 pixels whatever the panel's size.</summary>
    private static float PanelRoundness(Rectangle r) => Math.Clamp(16f / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>
    /// Shrinks the side that is too long and centres the result: a 200 by 100 rectangle with aspect
    /// 1 becomes 100 by 100, moved 50 to the right.
    /// </summary>
    private static Rectangle Fit(Rectangle r, float aspect)
    {
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// Projects the canvas corners and lays the text out in the upright box around them, so the
    /// text scales with distance but does not tilt with the canvas.
    /// </summary>
    private void DrawWorldText(in UiDrawItem item, Camera3D view)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        Span<Vector3> corners = [item.WorldBottomLeft, item.WorldTopLeft, item.WorldTopRight, item.WorldBottomRight];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = RaylibSpace.Point(c);
            // A point level with or behind the camera has no usable projection, so one such corner
            // drops the whole block.
            if (Vector3.Dot(p - view.Position, forward) <= 0) return;
            var s = Raylib.GetWorldToScreen(p, view);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        float canvasHeight = item.ScreenRect.Height;
        if (canvasHeight <= 0) return;
        // Font size is in canvas units and is scaled by projected height: a canvas 100 units high
        // that covers 50 pixels gives 0.5, so size 24 is drawn at 12.
        float pixelsPerUnit = (max.Y - min.Y) / canvasHeight;
        DrawText(item.Lines, new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y), item.FontSize * pixelsPerUnit, item.LineSpacing, item.Align);
    }

    private void DrawText(IReadOnlyList<IReadOnlyList<TextRun>>? lines, Rectangle rect, float fontSize, float lineSpacing, TextAlign align)
    {
        // World text shrinks with distance, and below one pixel it is dropped.
        if (lines is null || lines.Count == 0 || fontSize < 1) return;
        float spacing = fontSize / 10f;
        var box = new PigSiege.Engine.Rendering.Rect(rect.X, rect.Y, rect.Width, rect.Height);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            // LineWidth gets the same size and spacing as the drawing below; if they differed,
            // centred and right-aligned lines would be off.
            var origin = TextLayout.LineOrigin(box, l, lines.Count, LineWidth(line, fontSize, spacing), fontSize, lineSpacing, align);
            float x = origin.X;
            for (int i = 0; i < line.Count; i++)
            {
                var run = line[i];
                if (run.Text.Length == 0) continue;
                // Only the drawn position is rounded to whole pixels. The running x keeps its
                // fraction, so rounding errors do not add up along the line.
                var pos = new Vector2(MathF.Round(x), MathF.Round(origin.Y));
                _clock.Start();
                Raylib.DrawTextEx(_font, run.Text, pos, fontSize, spacing, run.Color.ToRaylib());
                _clock.Stop();
                // The measured width has gaps between glyphs but none after the last, so one is
                // added before the next run.
                x += Raylib.MeasureTextEx(_font, run.Text, fontSize, spacing).X + spacing;
            }
        }
    }

    /// <summary>
    /// Adds up the runs and the gaps between them: widths 40, 20 and 30 with spacing 2 give 94.
    /// </summary>
    private float LineWidth(IReadOnlyList<TextRun> line, float fontSize, float spacing)
    {
        float w = 0;
        int drawn = 0;
        for (int i = 0; i < line.Count; i++)
        {
            // DrawText skips empty runs too; counting one here would add a gap that is never
            // drawn.
            if (line[i].Text.Length == 0) continue;
            w += Raylib.MeasureTextEx(_font, line[i].Text, fontSize, spacing).X;
            drawn++;
        }
        // A line with no drawn runs gets width 0 instead of a negative gap.
        return w + spacing * Math.Max(0, drawn - 1);
    }

    /// <summary>The immediate-mode pass's buttons, labels and boxes, on top of everything.</summary>
    public void DrawImmediate(ImmediateGui gui)
    {
        var commands = gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var rect = Rect(c.Rect);
            var tint = c.Color;
            switch (c.Kind)
            {
                case GuiCommandKind.Button:
                    {
                        // The shade scales the tint, so a white button is 0.35 grey at rest,
                        // lighter when hovered and darker when pressed.
                        float shade = c.State switch { GuiState.Pressed => 0.25f, GuiState.Hovered => 0.45f, _ => 0.35f };
                        var fill = new PigSiege.Engine.Core.Color(shade * tint.R, shade * tint.G, shade * tint.B, 0.85f * tint.A);
                        _clock.Start();
                        Raylib.DrawRectangleRec(rect, fill.ToRaylib());
                        Raylib.DrawRectangleLinesEx(rect, 2, new PigSiege.Engine.Core.Color(0.9f * tint.R, 0.9f * tint.G, 0.9f * tint.B, tint.A).ToRaylib());
                        _clock.Stop();
                        DrawPlain(c.Text, rect, ButtonFont(rect), TextAlign.MiddleCenter, tint);
                        break;
                    }
                case GuiCommandKind.Text:
                    {
                        float size = c.Size > 0 ? c.Size : 16;
                        var shadow = new PigSiege.Engine.Core.Color(0, 0, 0, 0.85f * tint.A);
                        // The shadow goes first so the text covers it, and its alpha follows the
                        // tint so both fade together.
                        DrawPlain(c.Text, rect with { X = rect.X + 2, Y = rect.Y + 2 }, size, TextAlign.MiddleCenter, shadow);
                        DrawPlain(c.Text, rect, size, TextAlign.MiddleCenter, tint);
                        break;
                    }
                case GuiCommandKind.Box:
                    _clock.Start();
                    Raylib.DrawRectangleRec(rect, new PigSiege.Engine.Core.Color(0, 0, 0, 0.5f * tint.A).ToRaylib());
                    Raylib.DrawRectangleLinesEx(rect, 1, tint.ToRaylib(0.8f));
                    _clock.Stop();
                    // The caption is centred in the top 24 pixels, or in the whole box when that
                    // is shorter.
                    DrawPlain(c.Text, rect with { Height = MathF.Min(rect.Height, 24) }, 16, TextAlign.MiddleCenter, tint);
                    break;
                case GuiCommandKind.Fill:
                    _clock.Start();
                    Raylib.DrawRectangleRec(rect, tint.ToRaylib());
                    _clock.Stop();
                    break;
                case GuiCommandKind.Title:
                    DrawPlain(c.Text, rect, 32, TextAlign.UpperLeft, tint);
                    break;
                default:
                    DrawPlain(c.Text, rect, 16, TextAlign.UpperLeft, tint);
                    break;
            }
        }
    }

    /// <summary>
    /// A 40-pixel button gets size 18; the limits take over below about 22 pixels of height and
    /// above about 67.
    /// </summary>
    private static float ButtonFont(Rectangle r) => Math.Clamp(r.Height * 0.45f, 10f, 30f);

    private void DrawPlain(string text, Rectangle rect, float size, TextAlign align, PigSiege.Engine.Core.Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        float spacing = size / 10f;
        var measure = Raylib.MeasureTextEx(_font, text, size, spacing);
        var inner = new PigSiege.Engine.Rendering.Rect(rect.X + 2, rect.Y + 2, rect.Width - 4, rect.Height - 4);
        var origin = TextLayout.LineOrigin(inner, 0, 1, measure.X, size, 1, align);
        _clock.Start();
        Raylib.DrawTextEx(_font, text, new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y)), size, spacing, color.ToRaylib());
        _clock.Stop();
    }

    private static Rectangle Rect(PigSiege.Engine.Rendering.Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// The textures have to be released while the window is still open.
    /// </summary>
    public void Dispose()
    {
        _items.Clear();
        _sprites.Dispose();
    }
}
