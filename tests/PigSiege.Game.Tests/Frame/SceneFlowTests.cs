/*
 * Checks where each way between menu and level leads, and what it leaves behind in the time scale,
 * the Destroymap preference and the maps in the scene. Reach brings a MenuRun to a starting state,
 * Do carries out one named event and steps three frames, and the test then reads the result. Other
 * tests look at what stands before or beside those ways: the hold on the map buttons, the
 * connection probe with its message, and the rewarded ad. Preferences, the time scale and objects
 * marked as kept cross a scene load, so an earlier step can shape a later scene.
 */
using PigSiege.Content.Maps;
using PigSiege.Content.Menu;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Services;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Frame;

/// <summary>The ways between the menu and the level, walked on the real scenes.</summary>
public class SceneFlowTests
{
    /// <summary>
    /// The states Reach can set up. Paused and Dead are both the level with its time scale at 0.
    /// </summary>
    public enum From { Menu, Level, Paused, Dead }

    /// <summary>
    /// Paused and Dead are built on top of Level, which is entered through the Map1 button as a
    /// player would. The asserts on the way make a failed set-up show here and not as a wrong
    /// result of the event under test.
    /// </summary>
    private static void Reach(MenuRun run, From from)
    {
        run.PastTheHold();
        if (from == From.Menu) return;
        run.Button(MenuButtons.Map1Name).Click();
        run.Host.Seconds(1);
        Assert.Equal(SceneNames.Level, run.Scene);
        if (from == From.Paused)
        {
            run.Game.Need("PauseButton").Need<Button>().Click();
            run.Host.Frame();
            Assert.Equal(0, run.Game.Time.Scale);
        }
        if (from == From.Dead)
        {
            // The damage has to exceed the pig's health. The seconds after it leave time for the
            // death to bring up the menu panel and stop the game's time.
            run.Pig.TakeDamage(1000);
            run.Host.Seconds(3);
            Assert.True(run.Game.Need("MenuPanel").ActiveSelf);
            Assert.Equal(0, run.Game.Time.Scale);
        }
    }

    /// <summary>
    /// Turns an event name from the rows below into the click or call it stands for. An unknown
    /// name throws, so a misspelt row cannot pass by doing nothing.
    /// </summary>
    private static void Do(MenuRun run, string e)
    {
        var g = run.Game;
        switch (e)
        {
            case "noad": run.Button(MenuButtons.Map1Name).Click(); break;
            case "withad":
                {
                    // Fetched before the click, since a successful check leads on to the level and
                    // the menu's objects go. The probe takes no fixed number of frames, so the
                    // wait is on IsChecking.
                    var map = run.Map(MenuButtons.Map2Name);
                    run.Button(MenuButtons.Map2Name).Click();
                    Assert.True(run.Until(() => !map.IsChecking));
                    break;
                }
            case "PlayGame": run.Button(MenuButtons.PlayName).Click(); break;
            case "QuitGame": run.Button(MenuButtons.QuitName).Click(); break;
            case "pause": g.Need("PauseButton").Need<Button>().Click(); break;
            case "resume": g.Need("PausePanel").FindChild("Resume")!.Need<Button>().Click(); break;
            case "gotomainmenu": g.Need("ToMainMenu").Need<gotomainmenu>().Gotomainmenu(); break;
            // This and the following links are called on a component added to a fresh object, so
            // they need no button in the current scene.
            case "MainMenu.Gotomainmenu": g.CreateObject("menu link").Add<MainMenu>().Gotomainmenu(); break;
            case "testmenu": g.CreateObject("menu link").Add<testmenu>().GoToMainMenu(); break;
            case "LoadMenu": g.CreateObject("loader").Add<Scenes>().LoadMenu(); break;
            case "LoadGame": g.CreateObject("loader").Add<Scenes>().LoadGame(); break;
            default: throw new ArgumentException(e);
        }
        // A load is carried out by the frames after the call, and the new scene needs frames of
        // its own before its time scale and preferences are settled.
        run.Host.Frames(3);
    }

    // From, event, online, scene after, time scale after, "Destroymap" after (-1: as before).
    [Theory]
    [InlineData(From.Menu, "noad", false, SceneNames.Level, 1f, 0)]
    [InlineData(From.Menu, "withad", true, SceneNames.Level, 1f, 0)]
    [InlineData(From.Menu, "withad", false, SceneNames.Menu, 1f, -1)]
    [InlineData(From.Menu, "PlayGame", false, SceneNames.Level, 1f, -1)]
    [InlineData(From.Level, "pause", false, SceneNames.Level, 0f, 0)]
    [InlineData(From.Paused, "resume", false, SceneNames.Level, 1f, 0)]
    [InlineData(From.Level, "gotomainmenu", false, SceneNames.Menu, 1f, 1)]
    [InlineData(From.Paused, "gotomainmenu", false, SceneNames.Menu, 1f, 1)]
    [InlineData(From.Dead, "gotomainmenu", false, SceneNames.Menu, 1f, 1)]
    [InlineData(From.Level, "MainMenu.Gotomainmenu", false, SceneNames.Menu, 1f, 0)]
    [InlineData(From.Paused, "testmenu", false, SceneNames.Menu, 1f, 0)]
    [InlineData(From.Dead, "LoadMenu", false, SceneNames.Menu, 1f, 0)]
    [InlineData(From.Level, "LoadGame", false, SceneNames.Menu, 1f, 0)]
    [InlineData(From.Menu, "LoadGame", false, SceneNames.Menu, 1f, -1)]
    public void Each_row_of_the_flow_leads_where_it_should(From from, string e, bool online, string scene, float scale, int destroymap)
    {
        using var run = new MenuRun(online);
        // 7 is a value none of the rows expects to be written, so a 0 or 1 found later was set
        // during the run. From the menu, PlayGame must leave the 7 alone, while entering the level
        // through Map1 has already turned it into 0.
        run.Game.Prefs.SetInt(PrefKeys.DestroyMap, 7);
        Reach(run, from);
        // Read after Reach, which may itself write the preference, so that -1 compares with the
        // state just before the event.
        int before = run.Destroymap;
        Do(run, e);
        Assert.Equal(scene, run.Scene);
        Assert.Equal(scale, run.Game.Time.Scale);
        Assert.Equal(destroymap < 0 ? before : destroymap, run.Destroymap);
        // A MainMenu put in the level misses the menu's "Background" for its one frame there; nothing else fails.
        if (!e.StartsWith("MainMenu", StringComparison.Ordinal)) Assert.Equal(0, run.Game.ExceptionCount);
    }

    [Fact]
    public void Quit_ends_the_game()
    {
        using var run = new MenuRun();
        run.PastTheHold();
        // Quitting shows as a flag on the game; Do still steps its three frames afterwards.
        Do(run, "QuitGame");
        Assert.True(run.Game.QuitRequested);
    }

    [Fact]
    public void The_whole_way_round_menu_level_paused_dead_and_back_keeps_one_playable_map()
    {
        // Being online serves two needs of the later ad leg: the probe succeeds and the rewarded
        // video can load.
        using var run = new MenuRun(online: true);
        var g = run.Game;
        run.PastTheHold();
        Assert.True(run.Ads.RewardedVideo.IsLoaded());

        Do(run, "noad");
        Assert.Equal(SceneNames.Level, run.Scene);
        var map = Assert.Single(g.FindAll<MapGraph>()).Object;
        Assert.Equal(Map1.Name + "(Clone)", map.Name);
        // Not being persistent is what lets the map leave with the level instead of following into
        // the menu.
        Assert.False(map.Persistent);
        // The first spawn call waits for the difficulty's first-wave delay.
        run.Host.Seconds(PigSiege.Content.Tuning.DifficultyTuning.Normal.FirstWaveDelay + 2);
        Assert.True(g.CountWithTag(Tags.Enemy) > 0);

        Do(run, "pause");
        // While paused, a second of host time must add no game steps at all, which says more than
        // a time scale of 0.
        long steps = g.Time.StepCount;
        run.Host.Seconds(1);
        Assert.Equal(steps, g.Time.StepCount);
        Do(run, "resume");
        run.Pig.TakeDamage(1000);
        run.Host.Seconds(3);
        Assert.Equal(0, g.Time.Scale);

        // Back to the menu: the level's map leaves with the level; the menu runs at normal speed.
        Do(run, "gotomainmenu");
        Assert.Equal(SceneNames.Menu, run.Scene);
        Assert.Empty(g.FindAll<MapGraph>());
        Assert.Equal(0, g.CountWithTag(Tags.Enemy));
        Assert.Equal(1, g.Time.Scale);

        run.PastTheHold();
        Do(run, "withad");
        Assert.Equal(SceneNames.Level, run.Scene);
        // The ad runs on after the level has loaded, and four seconds are enough for it to end.
        Assert.True(run.Ads.IsShowing);
        Assert.Single(g.FindAll<MapGraph>());
        run.Host.Seconds(4);
        Assert.False(run.Ads.IsShowing);

        Do(run, "gotomainmenu");
        // gotomainmenu leaves 1 here and PlayGame does not change it, so the next level starts
        // with the stale-map mark set. Its own fresh map and spawners must survive that.
        Assert.Equal(1, run.Destroymap);
        Do(run, "PlayGame");
        Assert.Equal(SceneNames.Level, run.Scene);
        Assert.Equal(1, run.Destroymap);
        run.Host.Seconds(5);
        Assert.Single(g.FindAll<MapGraph>());
        Assert.NotNull(g.Find(Names.Spawners));
        Assert.True(g.CountWithTag(Tags.Enemy) > 0);
        Assert.Equal(0, g.ExceptionCount);
    }

    [Fact]
    public void The_time_scale_survives_a_load_and_the_menu_puts_it_back_to_one()
    {
        using var run = new MenuRun();
        Reach(run, From.Paused);
        // A time scale is not expected to be -1, so if the handler never ran the test would fail
        // instead of taking a default 0 for the answer.
        float seen = -1;
        // Loaded comes before the menu puts the scale back, so the handler still sees the 0
        // carried over from the paused level.
        run.Game.Scenes.Loaded += _ => seen = run.Game.Time.Scale;
        Do(run, "gotomainmenu");
        Assert.Equal(0, seen);
        Assert.Equal(1, run.Game.Time.Scale);
        // The map buttons' hold runs in game time, so it ends at normal speed.
        run.PastTheHold();
        Assert.True(run.Button(MenuButtons.Map1Name).interactable);
    }

    [Fact]
    public void A_probe_failure_shows_the_message_for_two_seconds_and_a_second_failure_restarts_it()
    {
        using var run = new MenuRun(online: false);
        run.PastTheHold();
        var message = run.MapMessage(MenuButtons.Map2Name);
        Do(run, "withad");
        Assert.Equal(selectmap.NoConnection, message.text);
        Assert.Equal(SceneNames.Menu, run.Scene);
        run.Host.Seconds(1.2f);
        Assert.Equal(selectmap.NoConnection, message.text);
        // The second failure comes about 1.2 seconds after the first. Another 1.2 seconds make 2.4
        // since the first, when an unrestarted message would be gone; one more second makes 2.2
        // since the second, and the text becomes a single space, not an empty string.
        Do(run, "withad");
        run.Host.Seconds(1.2f);
        Assert.Equal(selectmap.NoConnection, message.text);
        run.Host.Seconds(1f);
        Assert.Equal(" ", message.text);
        Assert.False(run.Map(MenuButtons.Map2Name).startimer);
    }

    [Fact]
    public void Offline_the_message_stands_on_its_own_banner_with_the_reason_beneath_and_goes_with_it()
    {
        using var run = new MenuRun(online: false);
        run.PastTheHold();
        var button = run.Game.Need(MenuButtons.Map2Name);
        var notice = button.Need<ConnectionNotice>();
        Assert.False(notice.banner!.ActiveSelf);
        Do(run, "withad");
        run.Host.Frame();
        Assert.True(notice.banner.ActiveInHierarchy);
        // The label hangs under the banner, so hiding the banner takes the message with it.
        Assert.Same(notice.banner, run.MapMessage(MenuButtons.Map2Name).Object.Parent);
        Assert.Equal(selectmap.NoConnection, run.MapMessage(MenuButtons.Map2Name).text);
        Assert.Equal(ConnectionNotice.Why, notice.detail!.text);
        // Clear of both map buttons, and wide enough for its words.
        var banner = notice.banner.Need<UiRect>().ScreenRect;
        foreach (var map in new[] { MenuButtons.Map1Name, MenuButtons.Map2Name })
            Assert.False(banner.Overlaps(run.Game.Need(map).Need<UiRect>().ScreenRect), map);
        // Goes just past the two seconds for which the message stands.
        run.Host.Seconds(2.2f);
        Assert.False(notice.banner.ActiveSelf);
    }

    [Fact]
    public void The_button_says_it_is_checking_while_the_probe_runs()
    {
        using var run = new MenuRun();
        run.PastTheHold();
        var map = run.Map(MenuButtons.Map2Name);
        // Called directly and with no frame stepped, so the checking state and its text must be in
        // place when the call returns.
        map.withad();
        Assert.True(map.IsChecking);
        Assert.Equal(selectmap.Checking, run.MapMessage(MenuButtons.Map2Name).text);
        // This run is not online, so the probe ends in failure and its message takes the place of
        // the checking text.
        Assert.True(run.Until(() => !map.IsChecking));
        Assert.Equal(selectmap.NoConnection, run.MapMessage(MenuButtons.Map2Name).text);
    }

    [Fact]
    public void An_ad_not_loaded_is_logged_and_the_level_loads_anyway()
    {
        // Only the ad fails here: the probe still succeeds, so the way to the level is open with
        // nothing to show.
        using var run = new MenuRun(online: true, adFail: "no fill");
        run.PastTheHold();
        Assert.True(run.Game.Log.Contains("HandleRewardBasedVideoFailedToLoad event received with message: no fill"));
        Do(run, "withad");
        Assert.True(run.Game.Log.Contains("Rewarded ad not loaded"));
        Assert.Equal(SceneNames.Level, run.Scene);
        Assert.False(run.Ads.IsShowing);
    }

    [Fact]
    public void The_map_buttons_are_held_for_six_seconds_with_a_countdown_then_answer_without_any_ad()
    {
        // The ad never loads in this run, so the end of the hold cannot be owed to an ad becoming
        // ready.
        using var run = new MenuRun(adFail: "no fill");
        var map1 = run.Button(MenuButtons.Map1Name);
        var countdown = run.Game.Need(MenuButtons.Map1Name).FindChild("Countdown")!.Need<Label>();
        // Click returns false when the button refuses the press, as it does during the hold.
        Assert.False(map1.Click());
        Assert.Equal("READY IN 6", countdown.text);
        run.Host.Seconds(3.1f);
        // The label rounds up: after 3.1 of 6 seconds 2.9 are left, shown as 3. At 6.1 seconds it
        // is empty.
        Assert.Equal("READY IN 3", countdown.text);
        Assert.False(run.Button(MenuButtons.Map2Name).Click());
        run.Host.Seconds(3f);
        Assert.Equal("", countdown.text);
        Assert.False(run.Ads.RewardedVideo.IsLoaded());
        Assert.True(map1.Click());
        run.Host.Frames(2);
        Assert.Equal(SceneNames.Level, run.Scene);
    }

    [Fact]
    public void A_click_on_a_held_map_button_ticks_and_looks_pressed_for_a_moment()
    {
        using var run = new MenuRun();
        run.Host.Frames(2);
        var o = run.Game.Need(MenuButtons.Map1Name);
        var wait = o.Need<ButtonWaitLabel>();
        var image = o.Need<Button>().targetGraphic!;
        var colour = image.color;
        var recorder = AudioSystem.Of(run.Game).Recorder!;
        // Counted from a baseline, so that sounds played before the press do not matter.
        int ticks = recorder.PlayCount(wait.tick!.clip!.Name);
        var input = Input.Of(run.Game);
        var centre = o.Need<UiRect>().ScreenRect.Center;
        // The press goes through the pointer because the pressed look depends on the button being
        // held down. The pointer rests on the map button for a frame before it goes down.
        input.SetPointerPosition(centre);
        run.Host.Frame();
        input.SetPointerButton(PointerButton.Left, true);
        run.Host.Frame();
        Assert.Equal(ticks + 1, recorder.PlayCount(wait.tick.clip.Name));
        Assert.True(wait.LooksPressed);
        Assert.NotEqual(colour, image.color);
        // Held down, it stays pressed, and ticks only once.
        run.Host.Seconds(0.6f);
        Assert.True(wait.LooksPressed);
        Assert.Equal(ticks + 1, recorder.PlayCount(wait.tick.clip.Name));
        // After the release the pressed look wears off within half a second and the image returns
        // to the colour noted at the start.
        input.SetPointerButton(PointerButton.Left, false);
        run.Host.Seconds(0.5f);
        Assert.False(wait.LooksPressed);
        Assert.Equal(colour, image.color);
        Assert.Equal(SceneNames.Menu, run.Scene);
        // Once the hold is over a click presses the button and does not tick.
        run.PastTheHold();
        int after = recorder.PlayCount(wait.tick.clip.Name);
        Assert.True(run.Button(MenuButtons.Map1Name).Click());
        run.Host.Frame();
        Assert.Equal(after, recorder.PlayCount(wait.tick.clip.Name));
    }

    [Fact]
    public void Watching_an_ad_changes_neither_money_nor_score()
    {
        using var run = new MenuRun(online: true);
        run.Game.CheckedPrefs.SetInt("money", 120);
        run.Game.CheckedPrefs.SetInt(PrefKeys.Score, 33);
        run.PastTheHold();
        Do(run, "withad");
        Assert.True(run.Ads.IsShowing);
        // The scores and the pig belong to the level, so they are looked up only after it has
        // loaded.
        var scores = run.Game.Need(Names.DropRateScores).Need<Scores>();
        int money = run.Pig.money;
        run.Host.Seconds(4);
        // Shows that the reward really arrived; without it the unchanged amounts would prove
        // nothing.
        Assert.True(run.Game.Log.Contains("HandleRewardBasedVideoRewarded event received for 1 coins"));
        Assert.Equal(money, run.Pig.money);
        Assert.Equal(120, run.Game.Prefs.GetInt("money"));
        // The level's running score is separate from the stored 33 of the last run and must still
        // be 0.
        Assert.Equal(0, scores.score);
    }

    [Fact]
    public void The_stale_map_rule_keeps_its_meaning_for_a_map_kept_from_an_earlier_crossing()
    {
        using var run = new MenuRun();
        Reach(run, From.Level);
        var g = run.Game;
        // Sets up a map left from an earlier crossing: a second copy of the template, marked to be
        // kept across loads. Its own name tells it from the level's clone.
        var stale = g.Instantiate(g.NeedService<global::PigSiege.Content.Templates>().Maps.Map1);
        stale.Name = "left over";
        g.Scenes.KeepAcrossLoads(stale);
        // Entering through Map1 left 0 here, so the 1 reaches a level that is already running.
        // Within three frames the kept copy must go, while the level's spawners remain.
        g.Prefs.SetInt(PrefKeys.DestroyMap, 1);
        run.Host.Frames(3);
        Assert.True(stale.IsDestroyed);
        Assert.NotNull(g.Find(Names.Spawners));
    }
}
