#pragma warning disable CS8981 // the game's content names these components in lower case
using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Services;

/// <summary>
/// The game's one contact with the advertising service: keeps one rewarded video loaded and shows it
/// on request, logs the service's events, and can drive a banner and an interstitial for buttons that
/// want them. Watching grants nothing. The identifiers come from the build's settings unless the scene
/// sets them; they are never logged.
/// </summary>
public class admanager : Component
{
    public string appID = "";
    [NotCopied] public IBannerAd? bannerView;
    public string bannerID = "";
    [NotCopied] public IInterstitialAd? fullScreenAd;
    public string fullScreenAdID = "";
    [NotCopied] public IRewardedVideo? rewardedAd;
    public string rewardedAdID = "";

    [NotCopied] private bool _subscribed;

    /// <summary>
    /// The live instance of this running game: absent, or a destroyed component, until one is created.
    /// Kept per game rather than in a static field, so games running side by side do not share it.
    /// </summary>
    public static admanager? instance(Game game) => Slot.Of(game).Current;

    protected override void OnCreated()
    {
        var slot = Slot.Of(Game);
        if (slot.Current is null || Refs.IsGone(slot.Current) || slot.Current.Object.IsDestroyed) slot.Current = this;
        else
        {
            Game.Destroy(this);
            return;
        }
        var s = Game.Settings;
        if (string.IsNullOrEmpty(appID)) appID = s.AdAppId;
        if (string.IsNullOrEmpty(bannerID)) bannerID = s.AdBannerUnitId;
        if (string.IsNullOrEmpty(fullScreenAdID)) fullScreenAdID = s.AdInterstitialUnitId;
        if (string.IsNullOrEmpty(rewardedAdID)) rewardedAdID = s.AdRewardedUnitId;
    }

    protected override void OnStarted()
    {
        rewardedAd = Game.NeedService<IAdService>().RewardedVideo;
        rewardedAd.Loaded += HandleRewardBasedVideoLoaded;
        rewardedAd.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardedAd.Opening += HandleRewardBasedVideoOpened;
        rewardedAd.Started += HandleRewardBasedVideoStarted;
        rewardedAd.Rewarded += HandleRewardBasedVideoRewarded;
        rewardedAd.Closed += HandleRewardBasedVideoClosed;
        rewardedAd.LeftApplication += HandleRewardBasedVideoLeftApplication;
        _subscribed = true;
        RequestRewardedAd();
    }

    // The video object outlives the scene; a destroyed glue must not go on logging its events.
    protected override void OnDestroyed()
    {
        if (!_subscribed || rewardedAd is null) return;
        rewardedAd.Loaded -= HandleRewardBasedVideoLoaded;
        rewardedAd.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        rewardedAd.Opening -= HandleRewardBasedVideoOpened;
        rewardedAd.Started -= HandleRewardBasedVideoStarted;
        rewardedAd.Rewarded -= HandleRewardBasedVideoRewarded;
        rewardedAd.Closed -= HandleRewardBasedVideoClosed;
        rewardedAd.LeftApplication -= HandleRewardBasedVideoLeftApplication;
        _subscribed = false;
    }

    public void RequestRewardedAd() => NeedVideo().LoadAd(AdRequest.Empty(), rewardedAdID);

    /// <summary>Shows the loaded video, or logs that there is none; returns at once either way.</summary>
    public void ShowRewardedAd()
    {
        var video = NeedVideo();
        if (video.IsLoaded()) video.Show();
        else Game.Log.Info("Rewarded ad not loaded");
    }

    public void RequestBanner()
    {
        bannerView = Game.NeedService<IAdService>().CreateBanner(bannerID, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(AdRequest.Empty());
        bannerView.Show();
    }

    public void HideBanner() => this.Required(bannerView, nameof(bannerView)).Hide();

    public void RequestFullScreenAd()
    {
        fullScreenAd = Game.NeedService<IAdService>().CreateInterstitial(fullScreenAdID);
        fullScreenAd.LoadAd(AdRequest.Empty());
    }

    public void ShowFullScreenAd()
    {
        if (fullScreenAd is not null && fullScreenAd.IsLoaded()) fullScreenAd.Show();
        else Game.Log.Info("Full screen ad not loaded");
    }

    public void HandleRewardBasedVideoLoaded() => Game.Log.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(string message) =>
        Game.Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    public void HandleRewardBasedVideoOpened() => Game.Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted() => Game.Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(AdReward reward) =>
        Game.Log.Info("HandleRewardBasedVideoRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);

    public void HandleRewardBasedVideoClosed() => Game.Log.Info("HandleRewardBasedVideoClosed event received");

    public void HandleRewardBasedVideoLeftApplication() => Game.Log.Info("HandleRewardBasedVideoLeftApplication event received");

    // The pig may ask before this glue has started: the shared video object is the same either way.
    private IRewardedVideo NeedVideo() => rewardedAd ?? Game.NeedService<IAdService>().RewardedVideo;

    private sealed class Slot
    {
        public admanager? Current;

        public static Slot Of(Game game)
        {
            var s = game.Service<Slot>();
            if (s is null) game.AddService(s = new Slot());
            return s;
        }
    }
}

/// <summary>Holds a set of menu buttons for the first 6 s of the scene, the time the first ad has to load.</summary>
public class buttonmanager : Component
{
    public const float Hold = 6f;

    public Button?[] btns = [];

    [NotCopied] private double _until = double.NaN;

    /// <summary>Game seconds until the buttons answer; 0 once they do.</summary>
    public float Remaining => double.IsNaN(_until) ? Hold : (float)Math.Max(0, _until - Time.Now);

    protected override void OnStarted()
    {
        foreach (var b in btns) if (b is not null) b.interactable = false;
        _until = Time.Now + Hold;
        StartRoutine(waitforadload());
    }

    public System.Collections.IEnumerator waitforadload()
    {
        yield return Wait.Seconds(Hold);
        foreach (var b in btns) if (b is not null) b.interactable = true;
    }
}

/// <summary>
/// Shows on a held button how long it stays held, so a player knows why it does not answer; a press on
/// it meanwhile gets a tick and a pressed look, so the press is seen to have been heard.
/// </summary>
public class ButtonWaitLabel : Component
{
    public buttonmanager? manager;
    public Button? button;
    public Label? label;
    /// <summary>Played when the held button is pressed.</summary>
    public SoundSource? tick;
    public float pressedSeconds = 0.25f;
    public float pressedShade = 0.7f;

    public const string Prefix = "READY IN ";

    /// <summary>The seconds the label shows (-1 for none) and its text: the text is made again only when they change.</summary>
    [NotCopied] private int _shown = -1;
    [NotCopied] private string? _text;
    [NotCopied] private double _pressedUntil = double.NegativeInfinity;
    [NotCopied] private Color _colour;
    [NotCopied] private bool _dimmed;

    /// <summary>A press on the held button is being answered with the pressed look.</summary>
    public bool LooksPressed => _dimmed;

    protected override void OnFrame()
    {
        var l = this.Required(label, nameof(label));
        bool held = button is { interactable: false } && manager is not null && manager.Remaining > 0;
        if (held && PressedWhileHeld()) Answer();
        Shade(held && Time.Now < _pressedUntil);
        int seconds = held ? (int)MathF.Ceiling(manager!.Remaining) : -1;
        if (seconds == _shown && ReferenceEquals(l.text, _text)) return;
        _shown = seconds;
        _text = held ? Prefix + seconds.ToString(CultureInfo.InvariantCulture) : "";
        l.text = _text;
    }

    private bool PressedWhileHeld()
    {
        var input = Input.Of(Game);
        var ui = UiSystem.Of(Game);
        if (input.GetPointerButtonDown(PointerButton.Left) && ui.HitTest(input.PointerPosition, out _) == button) return true;
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began && ui.HitTest(t.Position, out _) == button) return true;
        bool focused = Game.Service<UiNavigation>()?.Focused == button;
        return focused && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South));
    }

    private void Answer()
    {
        _pressedUntil = Time.Now + pressedSeconds;
        tick?.Play();
    }

    private void Shade(bool pressed)
    {
        if (button?.targetGraphic is not { } g || pressed == _dimmed) return;
        if (pressed)
        {
            _colour = g.color;
            g.color = new Color(_colour.R * pressedShade, _colour.G * pressedShade, _colour.B * pressedShade, _colour.A);
        }
        else g.color = _colour;
        _dimmed = pressed;
    }
}
