/*
 * Drives the ad service of a headless game through simulated time and checks what a player and a
 * listener would see. Setup builds a host from the given delays and failure message, and records
 * the rewarded video's events as strings in the order they arrive. The tests then load, advance
 * the clock, show, and compare that list with the expected sequence. Banners and interstitials
 * raise no recorded events here, so they are checked through their state.
 */
namespace PigSiege.Engine.Tests.Services;

public class LocalAdServiceTests
{
    /// <summary>
    /// Subscribes before any load is asked for, so the list holds the complete sequence. The caller
    /// owns the returned host and must dispose it, which the tests do with a using declaration.
    /// </summary>
    private static (HeadlessHost Host, IRewardedVideo Video, List<string> Events) Setup(BuildSettings settings)
    {
        var host = new HeadlessHost(new GameOptions(), new HostServices { Settings = settings });
        var video = host.Game.NeedService<IAdService>().RewardedVideo;
        var events = new List<string>();
        video.Loaded += () => events.Add("loaded");
        video.FailedToLoad += m => events.Add("failed:" + m);
        video.Opening += () => events.Add("opening");
        video.Started += () => events.Add("started");
        video.Rewarded += r => events.Add($"rewarded:{r.Amount}");
        video.Closed += () => events.Add("closed");
        return (host, video, events);
    }

    [Fact]
    public void A_load_takes_its_delay_then_a_show_covers_the_screen_and_raises_the_events_in_order()
    {
        var (host, video, events) = Setup(new BuildSettings { AdLoadDelaySeconds = 1, AdShowSeconds = 2 });
        using var _ = host;
        video.LoadAd(AdRequest.Empty(), "unit");
        // The delay is 1 second: 0.9 falls just short of it, and the further 0.2 makes 1.1 and
        // passes it.
        host.Seconds(0.9f);
        Assert.False(video.IsLoaded());
        host.Seconds(0.2f);
        Assert.True(video.IsLoaded());

        video.Show();
        // Show raises nothing during the call itself; Opening and Started arrive with the next
        // frame.
        Assert.Equal(["loaded"], events);
        host.Frame();
        Assert.Equal(["loaded", "opening", "started"], events);
        var ads = (LocalAdService)host.Game.NeedService<IAdService>();
        Assert.True(ads.IsShowing);
        Assert.True(ads.Overlay!.Persistent);
        // The game clock keeps its normal scale while the overlay is up.
        Assert.Equal(1, host.Game.Time.Scale);

        // Four seconds outlast the 2-second show and the closing after it. A finished show uses up
        // the loaded video, so IsLoaded is false again.
        host.Seconds(4);
        Assert.Equal(["loaded", "opening", "started", "rewarded:1", "closed"], events);
        Assert.False(ads.IsShowing);
        Assert.False(video.IsLoaded());
    }

    [Fact]
    public void The_countdown_shows_the_whole_seconds_left_then_thanks_the_player()
    {
        var (host, video, _) = Setup(new BuildSettings { AdLoadDelaySeconds = 0, AdShowSeconds = 3 });
        using var _ = host;
        video.LoadAd(AdRequest.Empty(), "unit");
        // Even with a delay of 0 the load is given frames to complete before Show is called.
        host.Frames(2);
        video.Show();
        host.Frame();
        var countdown = host.Game.Need(AdOverlay.CountdownName).Need<Label>();
        Assert.Equal("REWARD IN 3", countdown.text);
        // The seconds left are rounded up: 3 - 1.2 leaves 1.8, shown as 2; one second later 0.8 is
        // shown as 1; after 0.9 more nothing is left and the thanks appear.
        host.Seconds(1.2f);
        Assert.Equal("REWARD IN 2", countdown.text);
        host.Seconds(1f);
        Assert.Equal("REWARD IN 1", countdown.text);
        host.Seconds(0.9f);
        Assert.Equal("THANKS FOR WATCHING", countdown.text);
    }

    [Fact]
    public void Closing_early_gives_no_reward_and_the_overlay_survives_a_scene_load()
    {
        var (host, video, events) = Setup(new BuildSettings { AdLoadDelaySeconds = 0, AdShowSeconds = 5 });
        using var _ = host;
        host.Game.Scenes.Register("Scenes/a", g => g.CreateObject("a"));
        host.Game.Scenes.Register("Scenes/b", g => g.CreateObject("b"));
        host.Game.Scenes.Load(0);
        video.LoadAd(AdRequest.Empty(), "unit");
        host.Frames(2);
        video.Show();
        // Scenes are loaded by their order of registration, so 1 is "b". The load comes straight
        // after Show, with no frame between, and the overlay must still be found afterwards.
        host.Game.Scenes.Load(1);
        host.Frames(2);
        var overlay = host.Game.Need(AdOverlay.ObjectName).Need<AdOverlay>();
        Assert.Equal("b", host.Game.Scenes.Active.Name);

        // Only a few frames of the 5-second show have passed, so Closed arrives with no Rewarded
        // before it.
        Assert.True(overlay.close!.Click());
        host.Frames(2);
        Assert.Equal(["loaded", "opening", "started", "closed"], events);
        Assert.Null(host.Game.Find(AdOverlay.ObjectName));
    }

    [Fact]
    public void A_failing_service_reports_its_message_and_never_loads()
    {
        var (host, video, events) = Setup(new BuildSettings { AdLoadDelaySeconds = 0.5, AdFailMessage = "no fill" });
        using var _ = host;
        video.LoadAd(AdRequest.Empty(), "unit");
        host.Seconds(1);
        Assert.Equal(["failed:no fill"], events);
        Assert.False(video.IsLoaded());
        // Show without a loaded video has no effect, even after frames have run.
        video.Show();
        host.Frames(2);
        Assert.False(host.Game.NeedService<IAdService>().IsShowing);
    }

    [Fact]
    public void Banners_and_interstitials_show_only_once_loaded()
    {
        using var host = new HeadlessHost(new GameOptions(), new HostServices { Settings = new BuildSettings { AdLoadDelaySeconds = 0.5, AdShowSeconds = 1 } });
        var ads = host.Game.NeedService<IAdService>();
        var banner = ads.CreateBanner("b", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Empty());
        // A banner remembers a Show made before its load is done: it appears when the 0.5-second
        // load completes, with no second call.
        banner.Show();
        Assert.False(banner.IsShown);
        host.Seconds(1);
        Assert.True(banner.IsShown);
        banner.Hide();
        Assert.False(banner.IsShown);

        var full = ads.CreateInterstitial("i");
        // An interstitial that has not been loaded ignores Show, so IsShowing stays false.
        full.Show();
        Assert.False(ads.IsShowing);
        full.LoadAd(AdRequest.Empty());
        host.Seconds(1);
        Assert.True(full.IsLoaded());
        full.Show();
        // IsShowing turns true within the call to Show, before another frame runs.
        Assert.True(ads.IsShowing);
        host.Seconds(3);
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void A_load_asked_for_while_a_video_is_on_screen_starts_when_it_closes()
    {
        var (host, video, events) = Setup(new BuildSettings { AdLoadDelaySeconds = 0.5, AdShowSeconds = 1 });
        using var _ = host;
        video.LoadAd(AdRequest.Empty(), "unit");
        host.Seconds(1);
        video.Show();
        host.Frame();
        // This request is held back while the first video is on screen. The 3.5 seconds below
        // cover the rest of the 1-second show, its closing and then the 0.5-second load, which is
        // why the second "loaded" follows "closed".
        video.LoadAd(AdRequest.Empty(), "unit");
        Assert.False(video.IsLoaded());
        host.Seconds(3.5f);
        Assert.Equal(["loaded", "opening", "started", "rewarded:1", "closed", "loaded"], events);
        Assert.True(video.IsLoaded());
    }
}
