using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content.Level;

/// <summary>
/// The HUD's corners when a large UI scale leaves the canvas too small for them side by side: the parts
/// stack into two columns (health, coins and the assist label on the left; aim toggle, ammo, pause and
/// the build tools on the right; the score and wave between or below), or, on a still narrower canvas,
/// into rows. Each part keeps its size and its inner layout; only where it stands changes. On a canvas
/// with room for the layout as built, every part stands where it was built.
/// </summary>
public sealed class HudReflow : UiReflow
{
    /// <summary>The canvas below which the parts no longer fit where they were built.</summary>
    public static readonly Vector2 RoomAsBuilt = new(1100, 620);

    private const float Margin = 8, Gap = 6, HintHeight = 50;

    /// <summary>The smallest size, as a share of the 100% size, a text over the field is drawn at: the smallest step's.</summary>
    public const float ReadableShare = 0.74f;

    [NotCopied] private (UiRect Rect, Vector2 Size, Label Label)? _hintText;

    /// <summary>The build hint's words: wrapped in <paramref name="size"/>, or as built.</summary>
    private void HintText(Vector2? size)
    {
        if (_hintText is null && _hint.Found && _hint.Members[0].Rect.Object.FindChild("Text") is { } t && t.Get<UiRect>() is { } r && t.Get<Label>() is { } l)
            _hintText = (r, r.sizeDelta, l);
        if (_hintText is not { } h) return;
        h.Rect.sizeDelta = size ?? h.Size;
        h.Label.wrap = size is not null;
    }

    /// <summary>A part of the HUD: the canvas's children that move together, by name.</summary>
    private sealed class Part(params string[] names)
    {
        public readonly string[] Names = names;
        // Split once: a part not built yet (the assist label, the cue caption) is looked for every frame.
        public readonly string[][] Paths = Array.ConvertAll(names, n => n.Split('/'));
        public readonly List<(string Name, UiRect Rect, Vector2 Anchor, Vector2 Pivot, Vector2 Position, Vector2 Size, Rect Home)> Members = new();
        public bool Found => Members.Count == Names.Length;
        /// <summary>The part's box as built, on the 1280x720 canvas, with y measured down from the top.</summary>
        public Rect Box;
    }

    [NotCopied] private readonly Part _health = new("HealthBack", Names.HealthBarChar, "HealthCaption");
    [NotCopied] private readonly Part _money = new("MoneyBack", "CoinIcon", Hud.MoneyLabel, "DifficultyBack", Hud.DifficultyLabel);
    [NotCopied] private readonly Part _assist = new(PlayControls.AssistLabelName);
    [NotCopied] private readonly Part _call = new(Hud.CallNextWaveButton);
    [NotCopied] private readonly Part _score = new(Names.ScoreImage);
    [NotCopied] private readonly Part _wave = new("WaveBack", Readability.WaveLabel);
    [NotCopied] private readonly Part _rotation = new("GunRotationButton");
    [NotCopied] private readonly Part _ammo = new("AmmoBack");
    [NotCopied] private readonly Part _pause = new("PauseButton");
    [NotCopied] private readonly Part _tools = new(BuildMode.TurretSlotName, BuildMode.BuildButtonName);
    [NotCopied] private readonly Part _cancel = new(BuildMode.CancelName);
    [NotCopied] private readonly Part _walls = new(Names.SlotWalls);
    [NotCopied] private readonly Part _slots = new(WeaponSlots.RowName);
    [NotCopied] private readonly Part _hint = new(BuildMode.BuildHintName);
    /// <summary>The sound cues' caption, on their overlay (stretched over the canvas, so its place reads as the canvas's).</summary>
    [NotCopied] private readonly Part _cue = new(PlayControls.CuesName + "/CueCaption");
    /// <summary>Map 2's kill counters, in the score's place (the score is hidden there), on the mission group stretched over the canvas.</summary>
    [NotCopied] private readonly Part _mission = new(Mission.GroupName + "/" + Names.CanvasMission);
    /// <summary>The touch sticks, in the bottom corners as built.</summary>
    [NotCopied] private readonly Part _moveStick = new(MoveStickName), _aimStick = new(AimStickName);
    /// <summary>The texts over the field, top to bottom as they stand in the band below the stacked corners.</summary>
    [NotCopied]
    private readonly Part[] _fieldTexts =
    [
        new(Mission.OverlayName + "/" + Mission.CompleteName), new(Mission.GroupName + "/" + Mission.AnnouncementName),
        new(Names.NextWaveTxt), new(Mission.GroupName + "/" + Mission.PreviewName),
    ];
    [NotCopied] private Part[]? _parts;

    public const string MoveStickName = "MoveJoystick", AimStickName = "AimJoystick";

    /// <summary>Whether the canvas leaves the parts where they were built.</summary>
    public static bool AsBuilt(Vector2 canvas) => canvas.X >= RoomAsBuilt.X && canvas.Y >= RoomAsBuilt.Y;

    protected override void Lay(Vector2 canvasSize)
    {
        var canvas = canvasSize;
        _parts ??= [_health, _money, _assist, _call, _score, _wave, _rotation, _ammo, _pause, _tools, _cancel, _walls, _slots, _hint, _cue, _mission, _moveStick, _aimStick, .. _fieldTexts];
        foreach (var p in _parts) Find(p);
        foreach (var text in _fieldTexts)
            if (text.Found)
            {
                Shrink(text, 1);
                if (text.Members[0].Rect.Object.Get<Label>() is { } l) l.wrap = false;
            }
        foreach (var stick in new[] { _moveStick, _aimStick })
            if (stick.Found) Shrink(stick, 1);
        // Only the counters are ever narrowed, and only in the two columns; everywhere else they stand at full size.
        if (_mission.Found) Shrink(_mission, 1);
        if (AsBuilt(canvas))
        {
            ScoreTakesPresses(true);
            FieldTextShare = 1;
            foreach (var p in _parts) Home(p);
            HintText(null);
            return;
        }
        float w = canvas.X, h = canvas.Y, m = Margin, g = Gap;
        float slotTop = h - m - _slots.Box.Height;
        // The slot row and the walls beside it, along the foot as built when they fit there.
        float footWidth = _walls.Box.XMax - _slots.Box.X;
        bool wallsInFoot = footWidth <= w - 2 * m;
        float footX = wallsInFoot ? (w - footWidth) / 2 : (w - _slots.Box.Width) / 2;
        Put(_slots, footX, slotTop);
        if (wallsInFoot) Put(_walls, footX + (_walls.Box.X - _slots.Box.X), slotTop + (_walls.Box.Y - _slots.Box.Y));
        // The build hint stands just above the foot, as wide as the canvas leaves it, its words on two lines.
        Put(_hint, m, slotTop - g - HintHeight, w - 2 * m, HintHeight);
        HintText(new Vector2(w - 2 * m - 10, HintHeight - 4));
        PutSticks(w, slotTop);

        float rx = w - m - _rotation.Box.Width;
        if (rx >= m + _health.Box.Width + 3 * g)
        {
            // Two columns.
            Put(_health, m, m);
            Put(_money, m, m + 50);
            Put(_assist, m + 4, m + 100);
            Put(_rotation, rx, m);
            Put(_ammo, rx, m + 46);
            Put(_pause, w - m - _pause.Box.Width, m + 46);
            Put(_tools, w - m - _tools.Box.Width, m + 92);
            Put(_cancel, w - m - _cancel.Box.Width, m + 146);
            Put(_call, w - m - _call.Box.Width, m + 192);
            float between = (w - _score.Box.Width) / 2;
            if (_mission.Found && _mission.Members[0].Rect.Object.ActiveSelf)
            {
                float mx = (w - _mission.Box.Width) / 2;
                if (mx >= m + _health.Box.Width + g && mx + _mission.Box.Width + g <= rx)
                {
                    Put(_mission, mx, m + 4);
                    Put(_wave, (w - _wave.Box.Width) / 2, m + 4 + _mission.Box.Height + g);
                }
                else
                {
                    // Under the left column, narrowed to the room left of the right one; the wave box under it.
                    float k = MathF.Min(1, (rx - g - m) / _mission.Box.Width);
                    Put(_mission, m, m + 134);
                    Shrink(_mission, k);
                    float below = m + 134 + _mission.Box.Height * k + g;
                    Put(_wave, m, below);
                    float x = m + _wave.Box.Width + g, hintWidth = w - m - x, hintHeight = slotTop - g - below;
                    Put(_hint, x, below, hintWidth, hintHeight);
                    HintText(new Vector2(hintWidth - 10, hintHeight - 4));
                }
            }
            else if (between >= m + _health.Box.Width + g && between + _score.Box.Width + g <= rx)
            {
                Put(_score, between, m + 4);
                Put(_wave, (w - _wave.Box.Width) / 2, m + 4 + (_wave.Box.Y - _score.Box.Y));
            }
            else
            {
                Put(_score, m, m + 134);
                Put(_wave, m + _score.Box.Width + g, m + 146);
                // The score under the left column reaches down into the hint's band: the hint moves right
                // of it, under the wave box and the cancel button, its words on more lines.
                float hintTop = slotTop - g - HintHeight;
                if (m + 134 + _score.Box.Height + g > hintTop)
                {
                    float x = m + _score.Box.Width + g, y = m + 146 + MathF.Max(_wave.Box.Height, 40) + g;
                    float width = w - m - x, height = slotTop - g - y;
                    Put(_hint, x, y, width, height);
                    HintText(new Vector2(width - 10, height - 4));
                }
            }
            if (!wallsInFoot) Put(_walls, m, m + 134 + _score.Box.Height + g);
            Put(_cue, m, slotTop - g - _cue.Box.Height, w - 3 * m - _call.Box.Width - 2 * g);
            PlaceFieldTexts(w, slotTop, wallsInFoot, (m + MathF.Max(_health.Box.Width, _money.Box.Width) + g, w - m - MathF.Max(_rotation.Box.Width, MathF.Max(_ammo.Box.Width + _pause.Box.Width, MathF.Max(_tools.Box.Width, _call.Box.Width))) - g));
            return;
        }
        // Rows.
        Put(_health, m, m);
        Put(_pause, w - m - _pause.Box.Width, m);
        Put(_money, m, m + 50);
        Put(_ammo, w - m - _ammo.Box.Width, m + 50);
        Put(_rotation, m, m + 100);
        Put(_tools, w - m - _tools.Box.Width, m + 100);
        Put(_score, m, m + 154);
        Put(_wave, m + _score.Box.Width + g, m + 154);
        // Map 2's counters in the score's place, narrowed to its width.
        if (_mission.Found && _mission.Members[0].Rect.Object.ActiveSelf)
        {
            Put(_mission, m, m + 154);
            Shrink(_mission, MathF.Min(1, _score.Box.Width / _mission.Box.Width));
        }
        Put(_cancel, m + _score.Box.Width + g, m + 198);
        Put(_walls, w - m - _walls.Box.Width, m + 154);
        Put(_call, m, m + 244);
        Put(_assist, w - m - 300, m + 250);
        Put(_cue, m + _score.Box.Width + g, slotTop - _cue.Box.Height, w - 2 * m - _score.Box.Width - g);
        PlaceFieldTexts(w, slotTop, wallsInFoot, null);
    }

    private static bool Shown(Part p)
    {
        if (!p.Found) return false;
        var o = p.Members[0].Rect.Object;
        return o.ActiveInHierarchy && (o.Get<Label>() is not { } l || !string.IsNullOrWhiteSpace(l.text));
    }

    /// <summary>Where a placed part's foot lies, in canvas units down from the top.</summary>
    private static float Foot(Part p)
    {
        float foot = 0;
        foreach (var member in p.Members)
            foot = MathF.Max(foot, -member.Rect.anchoredPosition.Y + member.Rect.sizeDelta.Y * member.Rect.Object.Transform.LocalScale.Y);
        return foot;
    }

    /// <summary>
    /// The announcements, the next-wave call and preview and the mission-complete panel: in the band between
    /// the stacked corners and the foot (above the build hint while it shows), one under another, shrunk
    /// together to fit it, so none lies on a part of the HUD.
    /// </summary>
    /// <summary>The share of their built size the texts over the field are drawn at (1 with the corners as built).</summary>
    public float FieldTextShare { get; private set; } = 1;

    private void PlaceFieldTexts(float w, float slotTop, bool wallsInFoot, (float Left, float Right)? between)
    {
        if (between is { } b && InColumn(b.Left, b.Right, slotTop, out float columnShare, out float columnTop))
        {
            if (columnShare > BandShare(w, slotTop, wallsInFoot, out _, out _) && columnShare * UiSystem.Of(Game).UserScale >= ReadableShare)
            {
                FieldTextShare = columnShare;
                float y = columnTop;
                foreach (var t in _fieldTexts)
                {
                    if (!Shown(t)) continue;
                    var (width, height, k) = Wrapped(t, b.Right - b.Left, columnShare);
                    Put(t, b.Left + (b.Right - b.Left - width * k) / 2, y, t.Members[0].Rect.Object.Get<Label>() is not null ? width : 0, t.Members[0].Rect.Object.Get<Label>() is not null ? height : 0);
                    Shrink(t, k);
                    y += height * k + Gap;
                }
                return;
            }
        }
        PlaceInBand(w, slotTop, wallsInFoot);
    }

    /// <summary>A text's box at share <paramref name="k"/> in a column <paramref name="room"/> wide: a label wraps to it, a panel shrinks further to fit.</summary>
    private static (float Width, float Height, float Share) Wrapped(Part t, float room, float k)
    {
        if (t.Members[0].Rect.Object.Get<Label>() is not { } label)
        {
            float kp = MathF.Min(k, room / t.Box.Width);
            return (t.Box.Width, t.Box.Height, kp);
        }
        float width = room / k;
        label.wrap = true;
        int lines = label.LinesIn(width).Count + 1;
        float height = MathF.Max(t.Box.Height, lines * label.fontSize * (label.lineSpacing > 0 ? label.lineSpacing : 1) * 1.4f + 12);
        return (width, height, k);
    }

    /// <summary>The largest share at which the shown texts, wrapped, fit the column between the stacked corners.</summary>
    private bool InColumn(float left, float right, float slotTop, out float share, out float top)
    {
        share = 0;
        top = Margin;
        float bottom = slotTop - Gap;
        foreach (var p in new[] { _health, _money, _assist, _call, _score, _wave, _rotation, _ammo, _pause, _tools, _cancel, _mission, _walls, _hint, _cue })
        {
            if (!Shown(p)) continue;
            var (l, r) = Span(p);
            if (r <= left || l >= right) continue;
            float partTop = Top(p);
            if (partTop > (top + bottom) / 2) bottom = MathF.Min(bottom, partTop - Gap);
            else top = MathF.Max(top, Foot(p) + Gap);
        }
        if (right - left < 60 || bottom <= top) return false;
        for (float k = 1; k >= 0.2f; k -= 0.05f)
        {
            float tall = -Gap;
            foreach (var t in _fieldTexts)
            {
                if (!Shown(t)) continue;
                var (_, height, kt) = Wrapped(t, right - left, k);
                tall += height * kt + Gap;
            }
            if (tall <= bottom - top)
            {
                share = k;
                return true;
            }
        }
        return false;
    }

    private static float Top(Part p)
    {
        float top = float.MaxValue;
        foreach (var member in p.Members) top = MathF.Min(top, -member.Rect.anchoredPosition.Y);
        return top;
    }

    private static (float Left, float Right) Span(Part p)
    {
        float l = float.MaxValue, r = float.MinValue;
        foreach (var member in p.Members)
        {
            l = MathF.Min(l, member.Rect.anchoredPosition.X);
            r = MathF.Max(r, member.Rect.anchoredPosition.X + member.Rect.sizeDelta.X * member.Rect.Object.Transform.LocalScale.X);
        }
        return (l, r);
    }

    private float BandShare(float w, float slotTop, bool wallsInFoot, out float top, out float bottom)
    {
        top = Margin;
        bottom = slotTop - Gap;
        foreach (var p in new[] { _health, _money, _assist, _call, _score, _wave, _rotation, _ammo, _pause, _tools, _cancel, _mission })
            if (Shown(p)) top = MathF.Max(top, Foot(p));
        if (!wallsInFoot && Shown(_walls)) top = MathF.Max(top, Foot(_walls));
        if (Shown(_hint))
        {
            float hintTop = -_hint.Members[0].Rect.anchoredPosition.Y;
            if (hintTop >= top) bottom = hintTop - Gap;
            else top = MathF.Max(top, Foot(_hint));
        }
        if (Shown(_cue)) bottom = MathF.Min(bottom, -_cue.Members[0].Rect.anchoredPosition.Y - Gap);
        top += Gap;
        var (widest, tall, count) = Measure();
        if (count == 0) return 1;
        float room = MathF.Max(0, bottom - top - Gap * (count - 1));
        return MathF.Min(1, MathF.Min((w - 2 * Margin) / widest, room / tall));
    }

    private (float Widest, float Tall, int Count) Measure()
    {
        float widest = 0, tall = 0;
        int count = 0;
        foreach (var t in _fieldTexts)
        {
            if (!Shown(t)) continue;
            widest = MathF.Max(widest, t.Box.Width);
            tall += t.Box.Height;
            count++;
        }
        return (widest, tall, count);
    }

    private void PlaceInBand(float w, float slotTop, bool wallsInFoot)
    {
        foreach (var t in _fieldTexts)
            if (t.Found && t.Members[0].Rect.Object.Get<Label>() is { } l) l.wrap = false;
        float k = BandShare(w, slotTop, wallsInFoot, out float top, out float bottom);
        FieldTextShare = k;
        var (_, tall, count) = Measure();
        if (count == 0) return;
        // Too little room to read them there: they keep their own places, over the HUD, rather than vanish.
        if (k * UiSystem.Of(Game).UserScale < ReadableShare)
        {
            foreach (var t in _fieldTexts) Home(t);
            FieldTextShare = 1;
            return;
        }
        float room = MathF.Max(0, bottom - top - Gap * (count - 1));
        float y = top + MathF.Max(0, (room - tall * k) / 2);
        foreach (var t in _fieldTexts)
        {
            if (!Shown(t)) continue;
            Put(t, (w - t.Box.Width * k) / 2, y);
            Shrink(t, k);
            y += t.Box.Height * k + Gap;
        }
    }

    /// <summary>
    /// The sticks stand in the corners just above the slot row, shrunk to the room there, so a press meant
    /// for a slot never lands on a stick; the columns' buttons, built after the sticks, still take theirs.
    /// </summary>
    private void PutSticks(float w, float slotTop)
    {
        if (!_moveStick.Found || !_aimStick.Found) return;
        // The score panel only shows figures; over a shown stick it must not swallow the stick's press.
        ScoreTakesPresses(_moveStick.Members[0].Rect.Object.GetInChildren<Image>() is not { Enabled: true });
        float size = _moveStick.Box.Width, top = slotTop - Gap;
        float k = MathF.Min(1, MathF.Min((top - Margin) / size, (w - 2 * Margin - Gap) / (2 * size)));
        Put(_moveStick, Margin, top - size * k);
        Shrink(_moveStick, k);
        Put(_aimStick, w - Margin - size * k, top - size * k);
        Shrink(_aimStick, k);
    }

    [NotCopied] private bool? _scoreTakesPresses;

    private void ScoreTakesPresses(bool yes)
    {
        if (!_score.Found || _score.Members[0].Rect.Object.Get<Image>() is not { } image) return;
        _scoreTakesPresses ??= image.raycastTarget;
        image.raycastTarget = yes && _scoreTakesPresses.Value;
    }

    private void Find(Part p)
    {
        if (p.Found) return;
        for (int n = 0; n < p.Names.Length; n++)
        {
            var name = p.Names[n];
            if (HasMember(p, name)) continue;
            var path = p.Paths[n];
            var o = Object.FindChild(path[0]);
            for (int i = 1; i < path.Length && o is not null; i++) o = o.FindChild(path[i]);
            if (o?.Get<UiRect>() is not { } r) continue;
            var home = HomeBox(r);
            p.Members.Add((name, r, r.anchorMin, r.pivot, r.anchoredPosition, r.sizeDelta, home));
            p.Box = p.Members.Count == 1 ? home : Union(p.Box, home);
        }
    }

    private static bool HasMember(Part p, string name)
    {
        foreach (var m in p.Members)
            if (m.Name == name) return true;
        return false;
    }

    /// <summary>The element's box as built on the 1280x720 canvas, y measured down from the top.</summary>
    private static Rect HomeBox(UiRect r)
    {
        var canvas = new Vector2(1280, 720);
        var pivot = r.anchorMin * canvas + r.anchoredPosition;
        var min = pivot - r.sizeDelta * r.pivot;
        return new Rect(min.X, canvas.Y - (min.Y + r.sizeDelta.Y), r.sizeDelta.X, r.sizeDelta.Y);
    }

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static void Shrink(Part p, float k)
    {
        foreach (var member in p.Members) member.Rect.Object.Transform.LocalScale = new Vector3(k, k, 1);
    }

    private static void Home(Part p)
    {
        foreach (var (_, r, anchor, pivot, position, size, _) in p.Members)
        {
            r.anchorMin = r.anchorMax = anchor;
            r.pivot = pivot;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        }
    }

    /// <summary>Puts the part's top-left corner at (<paramref name="x"/>, <paramref name="y"/> down from the top); a width stretches a one-element part.</summary>
    private static void Put(Part p, float x, float y, float width = 0, float height = 0)
    {
        foreach (var (_, r, _, _, _, size, home) in p.Members)
        {
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0, 1);
            r.anchoredPosition = new Vector2(x + home.X - p.Box.X, -(y + home.Y - p.Box.Y));
            r.sizeDelta = p.Members.Count == 1 ? new Vector2(width > 0 ? width : size.X, height > 0 ? height : size.Y) : size;
        }
    }
}
