using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, always kept inside them (when the
/// minimum is above the maximum, between the two the other way round), whole when
/// <see cref="wholeNumbers"/> is set. Setting the value tells the listeners when it changes. Dragging
/// across the slider's rectangle sets it. The fill and handle rectangles follow the value.
/// </summary>
public sealed class Slider : UiControl
{
    public UiRect? fillRect;
    public UiRect? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;

    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;
    private List<Action<float>> _onValueChanged = new();

    [NotCopied] internal int DragContact = int.MinValue;
    [NotCopied] internal Vector2 DragPosition;
    [NotCopied] internal bool DragPending;

    public UiEvent<float> onValueChanged => new(this, _onValueChanged);

    public float minValue
    {
        get => _min;
        set { if (float.IsFinite(value)) { _min = value; Set(_value, true); } }
    }

    public float maxValue
    {
        get => _max;
        set { if (float.IsFinite(value)) { _max = value; Set(_value, true); } }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction from minimum (0) to maximum (1); 0 when they are equal.</summary>
    public float normalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set { if (float.IsFinite(value)) Set(_min + (_max - _min) * Math.Clamp(value, 0f, 1f), true); }
    }

    public bool IsDragging => DragContact != int.MinValue;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), lo, hi);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill and handle rectangles' anchors to show the value.</summary>
    internal void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        if (fillRect is not null)
        {
            (fillRect.anchorMin, fillRect.anchorMax) = direction switch
            {
                SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(n, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1, n)),
                _ => (new Vector2(0, 1 - n), Vector2.One),
            };
        }
        if (handleRect is not null)
        {
            (handleRect.anchorMin, handleRect.anchorMax) = direction switch
            {
                SliderDirection.LeftToRight => (new Vector2(n, 0), new Vector2(n, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), new Vector2(1 - n, 1)),
                SliderDirection.BottomToTop => (new Vector2(0, n), new Vector2(1, n)),
                _ => (new Vector2(0, 1 - n), new Vector2(1, 1 - n)),
            };
        }
    }

    /// <summary>The value a pointer at <paramref name="position"/> (screen pixels) points to.</summary>
    public float ValueAt(Vector2 position)
    {
        var r = HitRect;
        float t = direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (position.X - r.X) / r.Width : 0,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.XMax - position.X) / r.Width : 0,
            SliderDirection.BottomToTop => r.Height > 0 ? (r.YMax - position.Y) / r.Height : 0,
            _ => r.Height > 0 ? (position.Y - r.Y) / r.Height : 0,
        };
        return _min + (_max - _min) * Math.Clamp(t, 0f, 1f);
    }

    internal override void PressBegan(int contact, Vector2 position)
    {
        DragContact = contact;
        DragPosition = position;
        DragPending = true;
    }

    internal override void PressMoved(int contact, Vector2 position)
    {
        if (contact != DragContact) return;
        DragPosition = position;
        DragPending = true;
    }

    internal override void PressEnded(int contact, Vector2 position, bool inside)
    {
        if (contact != DragContact) return;
        DragPosition = position;
        DragPending = true;
        DragContact = int.MinValue;
    }

    protected internal override void OnDisabled()
    {
        DragContact = int.MinValue;
        DragPending = false;
    }
}
