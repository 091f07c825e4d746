using System.Numerics;
using PigSiege.Engine;
using PigSiege.Player;

namespace PigSiege.Content;

/// <summary>Small builders for the interface content: rectangles, images, labels, bars, buttons, sticks.</summary>
public static class UiKit
{
    /// <summary>Solid enough that the field moving behind a panel never shows through its words.</summary>
    public static readonly Color Panel = new(0.05f, 0.06f, 0.1f, 0.92f);
    public static readonly Color Accent = new(1f, 0.78f, 0.2f);

    // Anchors on a parent rectangle, 0..1 each way with y up.
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// These points serve as the anchor argument of Rect and of the builders that go through it,
    /// where the same point is also the pivot.
    /// </summary>
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>Canvas units a card keeps clear of the window's edges when the UI scale leaves it too little room; its content then scrolls.</summary>
    public const float FitMargin = 16;

    /// <summary>Makes <paramref name="card"/> a card that is cut to the window's room and scrolls its content when the UI scale needs it.</summary>
    public static ScrollView Scrolling(SceneObject card) => card.Add<ScrollView>(s => s.margin = FitMargin);

    /// <summary>Where <paramref name="o"/> goes, <paramref name="y"/> units down from the top of its scroll view's content, centred, once that content folds.</summary>
    public static void FoldTo(SceneObject o, float y, Vector2 size, float x = 0) =>
        (o.Get<FoldedPlace>() ?? o.Add<FoldedPlace>()).Set(new Vector2(0.5f, 1), new Vector2(x, -y), size);

    /// <summary>
    /// Sizes and positions below this canvas are in units of a 1280 by 720 reference screen. The
    /// order becomes the canvas's sorting order against other canvases.
    /// </summary>
    public static SceneObject Canvas(Game game, string name, SceneObject? parent = null, int order = 0)
    {
        var o = game.CreateObject(name, parent);
        o.Add<Canvas>(c => { c.referenceWidth = 1280; c.referenceHeight = 720; c.sortingOrder = order; });
        o.Add<UiRect>(r => r.Stretch());
        return o;
    }

    /// <summary>A rectangle anchored at one point of its parent (0..1 each way, y up), pivot there too.</summary>
    public static SceneObject Rect(Game game, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = game.CreateObject(name, parent);
        // With anchor (1, 1), position (-20, -10) and size (100, 40), the top right corner lies 20
        // left of and 10 below the parent's, and the rectangle extends left and down from there.
        o.Add<UiRect>(r => r.Place(anchor, position, size));
        return o;
    }

    /// <summary>
    /// Takes no position or size, since the new rectangle follows its parent's; used for layers
    /// such as a bar's fill or a button's text.
    /// </summary>
    public static SceneObject Stretched(Game game, SceneObject parent, string name)
    {
        var o = game.CreateObject(name, parent);
        o.Add<UiRect>(r => r.Stretch());
        return o;
    }

    /// <summary>
    /// A null sprite is passed on as it is, leaving only the colour set. Returns the image, so a
    /// caller can recolour it later.
    /// </summary>
    public static Image Image(Game game, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string? sprite = null)
    {
        var o = Rect(game, parent, name, anchor, position, size);
        return o.Add<Image>(i => { i.color = color; i.sprite = sprite; });
    }

    public static Label Label(Game game, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = Rect(game, parent, name, anchor, position, size);
        return o.Add<Label>(l => { l.text = text; l.fontSize = fontSize; l.color = color; l.alignment = align; });
    }

    /// <summary>
    /// A solid card put just behind <paramref name="label"/> (a text over the field), sized to its words
    /// and shown only while it has any.
    /// </summary>
    public static Image Backdrop(Game game, Label label, Color color)
    {
        var parent = label.Object.Parent ?? throw new InvalidOperationException("a backdrop needs the label's parent");
        var o = game.CreateObject(label.Object.Name + " backdrop", parent);
        o.Add<UiRect>(r => r.Place(new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero));
        var image = o.Add<Image>(i => { i.color = color; i.sprite = "panel"; i.raycastTarget = false; i.Enabled = false; });
        o.Add<Frame.TextBackdrop>(b => b.text = label);
        o.Transform.SetBefore(label.Object.Transform);
        return image;
    }

    /// <summary>A slider with a background and a fill, and a <see cref="Health"/> that colours the fill.</summary>
    public static Health HealthSlider(Game game, SceneObject slider, Color back)
    {
        // Neither image of the bar is a raycast target, so the bar does not catch touches meant
        // for what lies under it.
        slider.Add<Image>(i => { i.color = back; i.raycastTarget = false; });
        var area = Stretched(game, slider, "Fill Area");
        var fillObj = Stretched(game, area, "Fill");
        var fill = fillObj.Add<Image>(i => { i.color = Color.Green; i.raycastTarget = false; });
        var fillRect = fillObj.Get<UiRect>()!;
        var s = slider.Add<Slider>(x =>
        {
            // The slider drives this rectangle, which is why the fill is built first.
            x.fillRect = fillRect;
            // Display only: the value comes from code, not from the player's finger.
            x.interactable = false;
            x.minValue = 0;
            x.maxValue = 100;
            // Starts full on a scale of 0 to 100, before any owner sets its own maximum.
            x.value = 100;
        });
        return slider.Add<Health>(h =>
        {
            h.slider = s;
            h.fill = fill;
            // Red at 0, yellow at 0.5 and green at 1, so the keys run from empty to full.
            h.gradient = new Gradient(
                new GradientKey(0f, new Color(0.9f, 0.15f, 0.1f)),
                new GradientKey(0.5f, new Color(1f, 0.8f, 0.1f)),
                new GradientKey(1f, new Color(0.25f, 0.85f, 0.3f)));
        });
    }

    public static Button Button(Game game, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string text, Color color, float fontSize = 30)
    {
        var o = Rect(game, parent, name, anchor, position, size);
        var img = o.Add<Image>(i => i.color = color);
        // The button's target graphic is its own background image, so that image has to exist
        // first.
        var b = o.Add<Button>(x => x.targetGraphic = img);
        // The text is a child stretched over the whole button, so it keeps to the button's
        // rectangle at any size.
        var label = Stretched(game, o, "Text");
        label.Add<Label>(l => { l.text = text; l.fontSize = fontSize; l.color = Color.White; });
        return b;
    }

    /// <summary>An on-screen stick: a round background named <paramref name="backgroundName"/> with a handle named <paramref name="handleName"/>.</summary>
    public static Joystick Joystick(Game game, SceneObject parent, string name, string backgroundName, string handleName,
        Vector2 anchor, Vector2 position, JoystickRole role, Color color)
    {
        var holder = Rect(game, parent, name, anchor, position, new Vector2(260, 260));
        // Three nested rectangles share one centre: the 260 holder is the activation area, the 220
        // background sits in it, and the 96 handle is a child of the background, so its position
        // is relative to that.
        var bg = Rect(game, holder, backgroundName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220));
        bg.Add<Image>(i => { i.color = color.WithAlpha(0.35f); i.sprite = "circle"; });
        var handle = Rect(game, bg, handleName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        // The handle lies on top of the background, so it is kept out of raycasts and touches
        // reach what is beneath it.
        handle.Add<Image>(i => { i.color = color.WithAlpha(0.8f); i.sprite = "circle"; i.raycastTarget = false; });
        var bgRect = bg.Get<UiRect>()!;
        var handleRect = handle.Get<UiRect>()!;
        var holderRect = holder.Get<UiRect>()!;
        return holder.Add<Joystick>(j =>
        {
            j.background = bgRect;
            j.handle = handleRect;
            j.activationArea = holderRect;
            j.role = role;
            j.handleRange = 0.6f;
        });
    }

    /// <summary>A floating bar above an enemy, turned to the camera.</summary>
    public static Health WorldHealthBar(Game game, SceneObject owner, float height)
    {
        var holder = game.CreateObject("healthbar", owner);
        holder.Transform.LocalPosition = new Vector3(0, height, 0);
        // Turned with the camera rather than towards it, so every bar in a crowd reads level.
        holder.Add<CameraFacing>();
        var canvasObj = game.CreateObject("bar canvas", holder);
        canvasObj.Add<Canvas>(c =>
        {
            c.mode = CanvasMode.World;
            // Wide and tall enough to read a wounded enemy at a glance across the field.
            c.referenceWidth = 110;
            c.referenceHeight = 18;
            c.worldUnitsPerUnit = 0.1f;
        });
        canvasObj.Add<UiRect>(r => r.Stretch());
        var slider = Stretched(game, canvasObj, "bar");
        return HealthSlider(game, slider, new Color(0.08f, 0.08f, 0.08f, 0.95f));
    }
}
