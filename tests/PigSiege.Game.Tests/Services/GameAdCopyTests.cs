/*
 * Takes a rewarded video from load to reward on a headless game, checking the badge while the ad
 * shows and the reward after it. With MenuAds installed the badge is tinted and carries a pig's
 * face, and the reward is coins; without it the badge has no children and the reward keeps the
 * engine's own name.
 */
using PigSiege.Content.Menu;

namespace PigSiege.Tests.Services;

public class GameAdCopyTests
{
    [Fact]
    public void The_games_ad_pays_coins_and_its_badge_wears_the_pigs_face()
    {
        using var host = new HeadlessHost(new GameOptions(), new HostServices { Settings = new BuildSettings { AdLoadDelaySeconds = 0.1, AdShowSeconds = 1 } });
        MenuAds.Install(host.Game);
        var video = host.Game.NeedService<IAdService>().RewardedVideo;
        var rewards = new List<AdReward>();
        video.Rewarded += rewards.Add;
        video.LoadAd(AdRequest.Empty(), "unit");
        // Longer than the 0.1 second load delay set above, so the ad is ready when Show is called.
        host.Seconds(0.3f);
        video.Show();
        host.Frame();

        var badge = host.Game.Need("Ad Badge").Need<Image>();
        Assert.Equal(new Color(0.95f, 0.6f, 0.65f), badge.color);
        Assert.Equal(["Ad Eye L", "Ad Eye R", "Ad Snout"], badge.Transform.Children.Select(c => c.Object.Name));
        // Outlasts the one second show; the single expected entry also proves the reward is paid
        // once.
        host.Seconds(3);
        Assert.Equal([new AdReward(1, "coins")], rewards);
    }

    [Fact]
    public void The_engines_own_ad_names_no_game_content()
    {
        using var host = new HeadlessHost();
        var video = host.Game.NeedService<IAdService>().RewardedVideo;
        var rewards = new List<AdReward>();
        video.Rewarded += rewards.Add;
        video.LoadAd(AdRequest.Empty(), "unit");
        host.Seconds(2f);
        video.Show();
        host.Frame();
        Assert.Empty(host.Game.Need("Ad Badge").Transform.Children);
        host.Seconds(5);
        Assert.Equal([new AdReward(1, "reward")], rewards);
    }
}
