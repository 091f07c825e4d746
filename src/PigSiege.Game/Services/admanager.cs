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
