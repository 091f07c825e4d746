/*
 * Builds a full-screen ad or a banner from UI objects in code and runs the full-screen one until
 * it closes. Build makes the object tree first and adds this component last, with references to
 * the parts and the callback that takes the outcome. OnFrame then animates the card and counts
 * down, and Close, reached from the button or from OnFrame after the end, destroys the tree and
 * reports. Banner shares the Child and Text helpers but adds no such component, so its owner shows
 * and hides it.
 */
#pragma warning disable CA1708 // the game's content names both the field and the operation
using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.UI;

namespace PigSiege.Engine.Services;

/// <summary>The local ad's full-screen panel: it drifts and pulses, counts down, and can be closed.</summary>
public sealed class AdOverlay : Component
{
    public const string ObjectName = "Ad Overlay";
    public const string CloseName = "Ad Close";
    public const string CountdownName = "Ad Countdown";
    private static readonly Vector2 PanelSize = new(760, 460);

    public float remaining;
    public bool rewarded;
    public UiRect? panel;
    public Label? countdown;
    public Image? progress;
    public Image? badge;
    public Button? close;

    /// <summary>
    /// The full length, kept because remaining shrinks and the progress bar needs both.
    /// </summary>
    [NotCopied] private float _total;
    [NotCopied] private float _age;
    /// <summary>The whole seconds the countdown shows: its text is made again only when they change.</summary>
    [NotCopied] private int _shownSeconds = -1;
    [NotCopied] private bool _done;
    /// <summary>
    /// Seconds the thanks stay up before the ad closes by itself; -1 until the countdown ends.
    /// </summary>
    [NotCopied] private float _closeIn = -1;
    /// <summary>
    /// Set while the ad is open; Close clears it, so null also means the outcome was reported.
    /// </summary>
    [NotCopied] internal Action<bool>? Finished;

    internal static SceneObject Build(Game game, AdCopy copy, double seconds, bool rewarded, Action<bool> finished)
    {
        var root = game.CreateObject(ObjectName);
        root.Add<Canvas>(c => { c.sortingOrder = 10_000; });
        root.Add<UiRect>(r => r.Stretch());
        root.Add<FocusScope>();
        var shade = Child(game, root, "Ad Shade", r => r.Stretch());
        shade.Add<Image>(i => i.color = new Color(0.02f, 0.02f, 0.05f, 0.92f));

        var panelObj = Child(game, root, "Ad Panel", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize));
        panelObj.Add<Image>(i => { i.color = new Color(0.98f, 0.86f, 0.6f); i.sprite = "panel"; });
        var badge = Child(game, panelObj, "Ad Badge", r => r.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(120, 120)))
            .Add<Image>(i => { i.color = new Color(0.9f, 0.9f, 0.9f); i.sprite = "circle"; i.raycastTarget = false; });
        // Runs after the badge has its plain circle, so the callback can replace colour and
        // sprite. The AdOverlay component does not exist yet here.
        copy.DrawBadge?.Invoke(game, badge);
        Text(game, panelObj, "Ad Title", new Vector2(0, -180), new Vector2(700, 60), copy.Title, 48, new Color(0.35f, 0.15f, 0.18f));
        // Rows step down from the card's top at -240, -278, -316 and -354. Four at most keeps them
        // above the track, whose 70 from the bottom of the 460-high card is -390 on this scale.
        float y = -240;
        foreach (var line in copy.Lines.Take(4))
        {
            Text(game, panelObj, "Ad Line", new Vector2(0, y), new Vector2(700, 34), line, 26, new Color(0.3f, 0.2f, 0.15f));
            y -= 38;
        }
        var track = Child(game, panelObj, "Ad Track", r => r.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(600, 14)));
        track.Add<Image>(i => { i.color = new Color(0.3f, 0.2f, 0.15f, 0.3f); i.raycastTarget = false; });
        var bar = Child(game, track, "Ad Progress", r => r.Stretch())
            .Add<Image>(i => { i.color = new Color(0.35f, 0.65f, 0.3f); i.fillMethod = FillMethod.Horizontal; i.fillAmount = 0; i.raycastTarget = false; });
        var count = Text(game, panelObj, CountdownName, new Vector2(0, 24), new Vector2(600, 30), "", 24, new Color(0.3f, 0.2f, 0.15f));
        var count0 = count.Get<UiRect>()!;
        // Text anchors to the parent's top centre; with anchors and pivot at the bottom, the 24
        // counts up from the card's lower edge.
        count0.anchorMin = count0.anchorMax = count0.pivot = new Vector2(0.5f, 0);

        var closeObj = Child(game, panelObj, CloseName, r => r.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(150, 48)));
        var closeImg = closeObj.Add<Image>(i => i.color = new Color(0.3f, 0.2f, 0.2f, 0.85f));
        var closeBtn = closeObj.Add<Button>(b => b.targetGraphic = closeImg);
        Text(game, closeObj, "Text", Vector2.Zero, Vector2.Zero, "CLOSE  X", 22, Color.White).Get<UiRect>()!.Stretch();

        var overlay = root.Add<AdOverlay>(o =>
        {
            o.remaining = (float)seconds;
            o.rewarded = rewarded;
            o.panel = panelObj.Get<UiRect>();
            o.countdown = count.Get<Label>();
            o.progress = bar;
            o.badge = badge;
            o.close = closeBtn;
        });
        overlay._total = (float)seconds;
        overlay.Finished = finished;
        closeBtn.onClick.AddListener(overlay.Close);
        // If a scene load destroyed the root, Finished would not run and a rewarded video would
        // stay in its Showing state, unable to load again.
        game.Scenes.KeepAcrossLoads(root);
        UiNavigation.Of(game).Focus(closeBtn);
        return root;
    }

    internal static SceneObject Banner(Game game, AdCopy copy, AdPosition position)
    {
        var root = game.CreateObject("Ad Banner");
        root.Add<Canvas>(c => c.sortingOrder = 9_000);
        root.Add<UiRect>(r => r.Stretch());
        var anchor = position == AdPosition.Bottom ? new Vector2(0.5f, 0) : new Vector2(0.5f, 1);
        var strip = Child(game, root, "Ad Strip", r => r.Place(anchor, Vector2.Zero, new Vector2(640, 60)));
        strip.Add<Image>(i => { i.color = new Color(0.98f, 0.86f, 0.6f, 0.95f); i.raycastTarget = false; });
        Text(game, strip, "Ad Banner Text", Vector2.Zero, Vector2.Zero, copy.Title, 26, new Color(0.35f, 0.15f, 0.18f)).Get<UiRect>()!.Stretch();
        game.Scenes.KeepAcrossLoads(root);
        return root;
    }

    private static SceneObject Child(Game game, SceneObject parent, string name, Action<UiRect> place)
    {
        var o = game.CreateObject(name, parent);
        o.Add<UiRect>(place);
        return o;
    }

    private static SceneObject Text(Game game, SceneObject parent, string name, Vector2 at, Vector2 size, string text, float font, Color color)
    {
        var o = Child(game, parent, name, r => r.Place(new Vector2(0.5f, 1), at, size));
        o.Add<Label>(l => { l.text = text; l.fontSize = font; l.color = color; });
        return o;
    }

    /// <summary>Watched to the end yet (the reward is due).</summary>
    public bool Done => _done;

    protected internal override void OnFrame()
    {
        // Real time: the ad runs the same whether the game behind it is paused or not.
        float dt = Time.UnscaledDelta;
        _age += dt;
        if (panel is not null)
        {
            panel.anchoredPosition = new Vector2(0, 6 * MathF.Sin(_age * 2.2f));
            // A large UI scale can leave the canvas smaller than the card: it shrinks to fit, bob and all.
            if (Object.Get<Canvas>() is { } canvas)
            {
                var room = canvas.Size;
                // On a 640 x 360 canvas the ratios are 616 / 760 = 0.81 and 324 / 460 = 0.70, and
                // the smaller wins. The cap of 1 stops the card growing; with no room left the
                // result is zero or less and the last scale stays.
                float k = MathF.Min(1, MathF.Min((room.X - 24) / PanelSize.X, (room.Y - 36) / PanelSize.Y));
                if (k > 0) panel.Object.Transform.LocalScale = new Vector3(k, k, 1);
            }
        }
        if (badge is not null) badge.Transform.LocalScale = Vector3.One * (1 + 0.08f * MathF.Sin(_age * 5f));
        if (!_done)
        {
            remaining = MathF.Max(0, remaining - dt);
            // With 5 s in total and 2 left the bar is 0.6 full; a zero total fills it instead of
            // dividing by zero.
            if (progress is not null) progress.fillAmount = _total > 0 ? 1 - remaining / _total : 1;
            // Rounds up, so 4.2 s left reads 5; the 0 at the end is replaced by the thanks in the
            // same frame.
            int seconds = (int)MathF.Ceiling(remaining);
            if (countdown is not null && seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                countdown.text = rewarded ? $"REWARD IN {seconds}" : $"CLOSES IN {seconds}";
            }
            if (remaining <= 0)
            {
                // From here Close reports true, also when the button is pressed during the 1.2 s
                // wait.
                _done = true;
                _closeIn = 1.2f;
                if (countdown is not null) countdown.text = "THANKS FOR WATCHING";
            }
        }
        else if (_closeIn > 0)
        {
            _closeIn -= dt;
            if (_closeIn <= 0) Close();
        }
    }

    public void Close()
    {
        if (Finished is null) return;
        var f = Finished;
        // Cleared before the callback runs, so a second Close, even one made from inside it,
        // returns at the check above and the outcome is reported once.
        Finished = null;
        Game.Destroy(Object);
        f(_done);
    }
}
