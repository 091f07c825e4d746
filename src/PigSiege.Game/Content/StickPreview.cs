using System.Numerics;
using PigSiege.Controls;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content;

/// <summary>Both dots of a stick's picture: where the stick is, and where the game reads it after the dead zones.</summary>
public class StickPreview : Component
{
    public float radius;
    public UiRect? inner, outer, raw, filtered;
    public GamepadStick stick;
    [NotCopied] public StickFilter filter = new(ControlSettings.DefaultInner, ControlSettings.DefaultOuter, 1);

    /// <summary>The filtered deflection shown now.</summary>
    public Vector2 FilteredValue { get; private set; }

    protected override void OnFrame()
    {
        var input = Input.Of(Game);
        var v = input.GamepadConnected ? input.GetStick(stick) : Vector2.Zero;
        FilteredValue = filter.Apply(v);
        if (raw is not null) raw.anchoredPosition = new Vector2(v.X, v.Y) * radius;
        if (filtered is not null) filtered.anchoredPosition = FilteredValue * radius;
        if (inner is not null) inner.sizeDelta = new Vector2(filter.Inner * radius * 2);
        if (outer is not null) outer.sizeDelta = new Vector2((1 - filter.Outer) * radius * 2);
    }
}
