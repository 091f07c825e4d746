using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

/// <summary>
/// A clickable button. A press that starts and ends inside it clicks it; while pressed or hovered it
/// tints its <see cref="targetGraphic"/> (the image on its object by default). Listeners run during the
/// interface system's frame work.
/// </summary>
public sealed class Button : UiControl
{
    public Image? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private List<Action> _onClick = new();

    [NotCopied] internal bool Hovered;
    [NotCopied] internal int PressCount;
    [NotCopied] internal bool ClickQueued;

    public UiEvent onClick => new(this, _onClick);

    public bool IsHovered => Hovered;
    public bool IsPressed => PressCount > 0;

    /// <summary>What the target graphic's colour is multiplied by when drawn.</summary>
    public Color Tint => !interactable ? disabledColor : IsPressed ? pressedColor : Hovered ? highlightedColor : normalColor;

    public Image? Graphic => targetGraphic ?? Get<Image>();

    /// <summary>Clicks the button from code, as a player would: nothing happens when it is not interactable or not live.</summary>
    public bool Click()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        onClick.Invoke();
        return true;
    }

    internal override void PressBegan(int contact, Vector2 position) => PressCount++;

    internal override void PressEnded(int contact, Vector2 position, bool inside)
    {
        PressCount = Math.Max(0, PressCount - 1);
        if (inside && interactable) ClickQueued = true;
    }

    protected internal override void OnDisabled()
    {
        PressCount = 0;
        Hovered = false;
        ClickQueued = false;
    }
}
