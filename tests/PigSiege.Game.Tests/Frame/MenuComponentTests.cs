/*
 * Exercises the menu's components, and several that also work in the level, on real scenes run
 * headless. The usual set-up is a MenuRun, whose before callback plants preferences or board
 * entries that the menu then shows; three tests build a HeadlessHost directly because they need
 * their own settings, ad service or starting scene. Input goes in through Click, Tap or the Input
 * object, the host is stepped by frames or seconds, and the outcome is read from components,
 * preferences, the log or the sound recorder. Scene loads and many reactions arrive only with
 * those steps, so the order of acting, stepping and asserting matters.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Menu;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Services;
using PigSiege.Tests.Fixtures;
using PigSiege.Weapons;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Frame;

public class MenuComponentTests
{
    /// <summary>
    /// stored is the preference before the menu starts and afterOne what a single click must leave.
    /// Mode 0 shows the check mark and 1 hides it, so the row (0, 1) expects number to go 0, 1, 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_rotation_toggle_flips_the_mode_and_twice_brings_it_back(int stored, int afterOne)
    {
        using var run = new MenuRun(before: g => g.Prefs.SetInt(PrefKeys.RotationMode, stored));
        var menu = run.Game.Need("MainMenu").Need<MainMenu>();
        var check = menu.checkboximggunrotation!;
        Assert.Equal(stored, menu.number);
        Assert.Equal(stored == 0, check.ActiveSelf);

        run.Button(MenuButtons.RotationName).Click();
        run.Host.Frame();
        Assert.Equal(afterOne, menu.number);
        // The preference is read as well as the field, because a flip held only in number would
        // not outlast this menu.
        Assert.Equal(afterOne, run.Game.Prefs.GetInt(PrefKeys.RotationMode));
        Assert.Equal(afterOne == 0, check.ActiveSelf);

        run.Button(MenuButtons.RotationName).Click();
        run.Host.Frame();
        Assert.Equal(stored, menu.number);
        Assert.Equal(stored, run.Game.Prefs.GetInt(PrefKeys.RotationMode));
    }

    [Fact]
    public void The_menu_pins_Background_every_frame()
    {
        using var run = new MenuRun();
        var bg = run.Game.Need(Names.Background);
        // The object is moved after the menu has started, so a position set once at the start
        // would not be enough: the next frame has to write it again. The scale is checked but not
        // disturbed.
        bg.Transform.LocalPosition = Vector3.Zero;
        run.Host.Frame();
        Assert.Equal(MainMenu.BackgroundPosition, bg.Transform.LocalPosition);
        Assert.Equal(MainMenu.BackgroundScale, bg.Transform.LocalScale);
    }

    [Fact]
    public void The_menu_shows_the_last_runs_saved_score()
    {
        // One stored score feeds two readers: the text of the highscore label and the MyScore of
        // the UnlockMap on the Map2 button.
        using var run = new MenuRun(before: g => g.CheckedPrefs.SetInt(global::PigSiege.Frame.PrefKeys.Score, 30));
        Assert.Equal("HIGHSCORE: 30", run.Game.Need(MenuButtons.HighscoreName).Need<Label>().text);
        Assert.Equal(30, run.Game.Need(MenuButtons.Map2Name).Need<global::PigSiege.Progression.UnlockMap>().MyScore);
    }

    /// <summary>
    /// BEST is the larger of the board's top entry and the last score: 519 beats 28, 90 beats 12,
    /// and an empty board leaves the last score, even when that is 0. HIGHSCORE stays with the last
    /// run whichever is larger.
    /// </summary>
    [Theory]
    [InlineData(new[] { 519, 28 }, 28, "HIGHSCORE: 28", "BEST 519")]
    [InlineData(new int[0], 40, "HIGHSCORE: 40", "BEST 40")]
    [InlineData(new int[0], 0, "HIGHSCORE: 0", "BEST 0")]
    [InlineData(new[] { 12 }, 90, "HIGHSCORE: 90", "BEST 90")]
    public void Beside_the_last_runs_score_the_menu_shows_the_best_on_the_board(int[] board, int last, string highscore, string best)
    {
        using var run = new MenuRun(before: g =>
        {
            // Board and score are planted before the menu starts, as the labels are read straight
            // after the run is built, with no frame between.
            foreach (var s in board) g.NeedService<ILeaderboard>().Submit(s);
            g.CheckedPrefs.SetInt(PrefKeys.Score, last);
        });
        Assert.Equal(highscore, run.Game.Need(MenuButtons.HighscoreName).Need<Label>().text);
        Assert.Equal(best, run.Game.Need(MenuButtons.BestName).Need<Label>().text);
    }

    [Fact]
    public void A_second_ad_glue_in_the_scene_removes_itself_and_the_first_stays()
    {
        using var run = new MenuRun();
        var first = admanager.instance(run.Game);
        Assert.NotNull(first);
        // Gives the first glue time to make its own load request, so that the count taken next is
        // a baseline against which a request by the second would stand out.
        run.Host.Seconds(3);
        var ads = (LocalAdService)run.Game.NeedService<IAdService>();
        int loads = ads.LoadRequests;
        var holder = run.Game.CreateObject("second");
        // The reference is kept because the component soon leaves its holder, and its fields still
        // have to be read afterwards.
        var second = holder.Add<admanager>();
        run.Host.Frames(2);
        Assert.Same(first, admanager.instance(run.Game));
        // Only the component goes; the object that carried it must survive.
        Assert.Null(holder.Get<admanager>());
        Assert.False(holder.IsDestroyed);
        Assert.NotSame(first, second);
        // It never started: no second load of the shared video, no unit id read, no handlers.
        Assert.Equal(loads, ads.LoadRequests);
        Assert.Null(second.rewardedAd);
    }

    [Fact]
    public void The_new_scenes_glue_takes_over_and_the_old_ones_handlers_are_gone()
    {
        using var run = new MenuRun();
        var menuGlue = admanager.instance(run.Game);
        // A map button refuses clicks during its opening hold, so without this wait the level
        // would not load.
        run.PastTheHold();
        run.Button(MenuButtons.Map1Name).Click();
        run.Host.Seconds(2);
        Assert.NotSame(menuGlue, admanager.instance(run.Game));
        int loaded = run.Game.Log.Entries.Count(e => e.Message == "HandleRewardBasedVideoLoaded event received");
        // One line for the menu's load, one for the level's: the destroyed glue logs nothing.
        Assert.Equal(2, loaded);
    }

    [Fact]
    public void Ad_glue_identifiers_come_from_the_settings_and_never_reach_the_log()
    {
        // Both ids share one word, so a single search of the log covers the two.
        var settings = new BuildSettings { AdRewardedUnitId = "unit-secret-123", AdAppId = "app-secret-9" };
        using var host = new HeadlessHost(new GameOptions(), new HostServices { Settings = settings });
        GameContent.Start(host.Game);
        host.Seconds(3);
        var glue = admanager.instance(host.Game)!;
        Assert.Equal("unit-secret-123", glue.rewardedAdID);
        Assert.Equal("app-secret-9", glue.appID);
        Assert.DoesNotContain(host.Game.Log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    /// <summary>Counts rewarded-video loads; nothing else.</summary>
    private sealed class CountingAds : IAdService, IRewardedVideo
    {
        /// <summary>
        /// Goes up by one for each LoadAd call, whatever the unit id. No load ever completes, since
        /// IsLoaded stays false and no event is raised.
        /// </summary>
        public int Loads;
        /// <summary>
        /// The fake is its own rewarded video, so each load lands in the counter the test reads.
        /// </summary>
        public IRewardedVideo RewardedVideo => this;
        public bool IsShowing => false;
        /// <summary>
        /// Banners and interstitials throw, so a caller that asked for one would not go unnoticed
        /// as an uncounted request.
        /// </summary>
        public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => throw new NotSupportedException();
        public IInterstitialAd CreateInterstitial(string unitId) => throw new NotSupportedException();
#pragma warning disable CS0067
        /// <summary>
        /// The interfaces demand these events, but nothing here raises them, which is why the
        /// unused-event warning is switched off around them.
        /// </summary>
        public event Action? Loaded, Opening, Started, Closed, LeftApplication;
        public event Action<string>? FailedToLoad;
        public event Action<AdReward>? Rewarded;
#pragma warning restore CS0067
        public void LoadAd(AdRequest request, string unitId) => Loads++;
        public bool IsLoaded() => false;
        public void Show() { }
    }

    /// <summary>
    /// With health there is one load, the one made without the pig's asking; with maxHealth 0 the
    /// starting pig asks for another, which makes two.
    /// </summary>
    [Theory]
    [InlineData(100, 1)]
    [InlineData(0, 2)]
    public void A_pig_without_health_asks_its_glue_for_an_ad_when_it_starts(int maxHealth, int loads)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var ads = new CountingAds();
        // The counter is registered before the content is installed and the scene loads, so that
        // the level's first request is already counted.
        host.Game.AddService<IAdService>(ads);
        GameContent.Install(host.Game);
        host.Game.Scenes.Load(1);
        // Subscribing after Load is still in time, because the scene is swapped only in the frames
        // stepped below. The handler then changes maxHealth before the pig starts and reads it.
        host.Game.Scenes.Loaded += _ => host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().maxHealth = maxHealth;
        host.Frames(2);
        Assert.Equal(loads, ads.Loads);
        Assert.Equal(0, host.Game.ExceptionCount);
    }

    /// <summary>
    /// true opens the panel from the menu's settings button, false from the pause panel in the
    /// level. Both ways must lead to the same panel name and the same order of focus.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_panel_opens_from_the_menu_and_from_the_pause_panel_and_esc_closes_it(bool menu)
    {
        using var run = new MenuRun();
        if (!menu)
        {
            run.Game.Scenes.Load(SceneNames.LevelPath);
            run.Host.Frames(2);
            run.Game.Need("PauseButton").Need<Button>().Click();
            run.Host.Frame();
        }
        var open = run.Game.Need(menu ? MenuButtons.SettingsName : "PauseSettings").Need<Button>();
        Assert.True(open.Click());
        run.Host.Frame();
        var panel = run.Game.Need(SettingsPanel.ObjectName);
        Assert.True(panel.ActiveSelf);
        // Opening the panel must put the focus on the music slider without a key press; Down then
        // moves it on to the effects slider.
        var nav = UiNavigation.Of(run.Game);
        Assert.Equal(SettingsPanel.MusicSliderName, nav.Focused!.Name);
        Tap(run.Host, Key.Down);
        Assert.Equal(SettingsPanel.EffectsSliderName, nav.Focused!.Name);
        Tap(run.Host, Key.Escape);
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_settings_with_esc_gives_the_focus_ring_back_to_the_button_that_opened_it(bool menu)
    {
        using var run = new MenuRun();
        if (!menu)
        {
            run.Game.Scenes.Load(SceneNames.LevelPath);
            run.Host.Frames(2);
            // Escape has two jobs in the level: while it runs the key pauses it, and while the
            // settings are open it closes them.
            Tap(run.Host, Key.Escape);
        }
        run.PastTheHold();
        var nav = UiNavigation.Of(run.Game);
        var open = run.Game.Need(menu ? MenuButtons.SettingsName : "PauseSettings").Need<Button>();
        // The focus is placed by hand and Enter does the opening, so there is a known button for
        // the focus to return to.
        nav.Focus(open);
        Tap(run.Host, Key.Enter);
        run.Host.Frame();
        var panel = run.Game.Need(SettingsPanel.ObjectName);
        Assert.True(panel.ActiveSelf);
        // Moves the focus about inside the panel first, so that its return to the button is a real
        // move back.
        Tap(run.Host, Key.Down);
        Tap(run.Host, Key.Escape);
        run.Host.Frame();
        Assert.False(panel.ActiveSelf);
        Assert.Same(open, nav.Focused);
        Assert.True(nav.ShowRing);
    }

    [Fact]
    public void The_effects_slider_sets_every_other_sound_and_is_stored_but_leaves_the_music()
    {
        using var run = new MenuRun();
        run.Game.Need(MenuButtons.SettingsName).Need<Button>().Click();
        run.Host.Frame();
        var effects = run.Game.Need(SettingsPanel.EffectsSliderName).Need<Slider>();
        Assert.Equal(1, effects.value);
        effects.value = 0.3f;
        run.Host.Frame();
        // Volumes are floats, so they are compared to three decimals.
        Assert.Equal(0.3f, AudioSystem.Of(run.Game).EffectsVolume, 3);
        Assert.Equal(0.3f, run.Game.Prefs.GetFloat(EffectsVolume.EffectsPref), 3);
        var click = run.Game.Need("ButtonClick").Need<SoundSource>();
        var musicSource = run.Game.Need("Menu Music").Need<SoundSource>();
        // The slider scales a sound's own volume: a click at volume 1 would play at 0.3. The
        // music's effective volume must still equal its own.
        Assert.Equal(click.volume * 0.3f, click.EffectiveVolume, 3);
        Assert.Equal(musicSource.volume, musicSource.EffectiveVolume, 3);

        // The level applies the stored value before any panel opens.
        run.Game.Scenes.Load(SceneNames.LevelPath);
        // The load is still waiting for a frame, so this overwrites the live value first; the 0.3
        // read after the frames can only come from the stored preference.
        AudioSystem.Of(run.Game).EffectsVolume = 1;
        run.Host.Frames(2);
        Assert.Equal(0.3f, AudioSystem.Of(run.Game).EffectsVolume, 3);
    }

    [Fact]
    public void F11_and_alt_enter_switch_full_screen_and_the_choice_is_kept()
    {
        using var run = new MenuRun();
        var screen = Screen.Of(run.Game);
        Assert.False(screen.Fullscreen);
        Tap(run.Host, Key.F11);
        Assert.True(screen.Fullscreen);
        Assert.Equal(1, run.Game.Prefs.GetInt(FullscreenSetting.FullscreenPref));
        var nav = UiNavigation.Of(run.Game);
        // Gives the menu a focused button, so that Alt+Enter has something it could press by
        // mistake.
        Tap(run.Host, Key.Tab);
        var focused = nav.Focused;
        int clicks = AudioSystem.Of(run.Game).Recorder!.PlayCount(Sounds.ButtonClick.Name);
        Tap(run.Host, Key.LeftAlt, Key.Enter);
        Assert.False(screen.Fullscreen);
        // Alt+Enter pressed nothing.
        Assert.Equal(clicks, AudioSystem.Of(run.Game).Recorder!.PlayCount(Sounds.ButtonClick.Name));
        Assert.Same(focused, nav.Focused);
        Assert.Equal(SceneNames.Menu, run.Scene);

        // F11 stores full screen as on, and the live screen is then put back by hand. Only the
        // stored choice can turn it on again when the level starts, and the level's toggle must
        // agree with it.
        Tap(run.Host, Key.F11);
        run.Game.Scenes.Load(SceneNames.LevelPath);
        screen.Fullscreen = false;
        run.Host.Frames(2);
        Assert.True(screen.Fullscreen);
        Assert.True(run.Game.Need("AudioSettings").Need<FullscreenSetting>().toggle!.isOn);
    }

    [Fact]
    public void Menu_buttons_click_and_keyboard_enter_presses_the_focused_one()
    {
        using var run = new MenuRun();
        run.PastTheHold();
        var nav = UiNavigation.Of(run.Game);
        Tap(run.Host, Key.Tab);
        Assert.Equal(MenuButtons.PlayName, nav.Focused!.Name);
        Tap(run.Host, Key.Down);
        Assert.Equal(MenuButtons.Map1Name, nav.Focused!.Name);
        Tap(run.Host, Key.Right);
        Assert.Equal(MenuButtons.Map2Name, nav.Focused!.Name);
        Tap(run.Host, Key.Down);
        Assert.Equal(MenuButtons.SettingsName, nav.Focused!.Name);
        // The way up is not the way down in reverse: the focus came to Settings from Map2 but goes
        // back to Map1.
        Tap(run.Host, Key.Up);
        Assert.Equal(MenuButtons.Map1Name, nav.Focused!.Name);
        // Left of the map buttons lies the shop's button, in the lower left.
        Tap(run.Host, Key.Left);
        Assert.Equal(global::PigSiege.Content.Menu.ShopPanel.ButtonName, nav.Focused!.Name);
        // Enter presses whatever has the focus, which is now the shop's button, so the focus is
        // moved back to a button that loads the level.
        nav.Focus(run.Button(MenuButtons.Map1Name));
        Tap(run.Host, Key.Enter);
        run.Host.Frames(2);
        Assert.Equal(SceneNames.Level, run.Scene);
        Assert.True(AudioSystem.Of(run.Game).Recorder!.Played(Sounds.ButtonClick.Name));
    }

    /// <summary>
    /// true takes the focus from the window, false disconnects the gamepad. Either must bring the
    /// time scale to 0 and leave PauseKeys paused.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_window_or_the_gamepad_pauses_the_level(bool window)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 1);
        var input = Input.Of(host.Game);
        // A gamepad has to be connected before its loss can be noticed.
        input.SetGamepadConnected(true);
        host.Seconds(1);
        Assert.Equal(1, host.Game.Time.Scale);
        if (window) input.SetFocused(false); else input.SetGamepadConnected(false);
        host.Frames(2);
        Assert.Equal(0, host.Game.Time.Scale);
        Assert.True(host.Game.Need("Pause").Need<PauseKeys>().IsPaused);
        var nav = UiNavigation.Of(host.Game);
        Tap(host, Key.Tab);
        Assert.Equal("Resume", nav.Focused!.Name);
        // The gamepad's east button goes back: out of the pause.
        if (!window)
        {
            // The gamepad comes back before its button is used, and press and release get a frame
            // each so that both are seen.
            input.SetGamepadConnected(true);
            input.SetGamepadButton(GamepadButton.East, true);
            host.Frame();
            input.SetGamepadButton(GamepadButton.East, false);
            host.Frame();
            Assert.Equal(1, host.Game.Time.Scale);
        }
    }

    [Fact]
    public void Destroy_on_load_goes_after_its_first_frame_and_dont_destroy_lives_until_two_seconds_into_the_level()
    {
        using var run = new MenuRun();
        var once = run.Game.CreateObject("once");
        once.Add<destroyonload>();
        var kept = run.Game.CreateObject("kept");
        kept.Add<dontdestroyonload>();
        run.Host.Frame();
        Assert.True(once.IsDestroyed);
        // An ordinary object would go with its scene here, but kept must outlive the reload. The
        // second spent in the menu must not count towards its limit either.
        run.Game.Scenes.Load(SceneNames.MenuPath);
        run.Host.Seconds(1);
        Assert.False(kept.IsDestroyed);
        run.Game.Scenes.Load(SceneNames.LevelPath);
        // Brackets the limit: at 1.8 seconds into the level the object still stands, and 0.4
        // later, at 2.2, it is gone.
        run.Host.Seconds(1.8f);
        Assert.False(kept.IsDestroyed);
        run.Host.Seconds(0.4f);
        Assert.True(kept.IsDestroyed);
    }

    [Fact]
    public void Restart_without_a_scene_called_Play_only_logs()
    {
        using var run = new MenuRun();
        var restart = run.Game.CreateObject("r").Add<Scenes>();
        // Called from a button it ends that click's work, like any missing content.
        Assert.Throws<MissingContentException>(restart.Restart);
        // A scene change that had been asked for would be carried out in these frames, so staying
        // in the menu shows that none was.
        run.Host.Frames(2);
        Assert.Equal(SceneNames.Menu, run.Scene);
    }

    [Fact]
    public void The_screen_shake_row_shows_and_sets_its_own_preference()
    {
        // The row is the inverse of what is stored: the preference says the shake is off, while
        // isOn means that it is on. Storing off beforehand must therefore give an isOn of false.
        using var run = new MenuRun(before: g => ScreenShake.SetOff(g, true));
        run.Game.Need(MenuButtons.SettingsName).Need<Button>().Click();
        run.Host.Frame();
        var shake = run.Game.Need(SettingsPanel.ShakeName).Need<Toggle>();
        Assert.False(shake.isOn);
        // No frame is stepped after either change, so the preference has to follow the toggle at
        // once.
        shake.isOn = true;
        Assert.False(ScreenShake.IsOff(run.Game));
        shake.isOn = false;
        Assert.True(ScreenShake.IsOff(run.Game));
    }
}
