/*
 * Brings the game into each screen state and lets ScreenInk look for texts that collide, are cut
 * off or have too little contrast. Arrange does the work of reaching a state: it sets the window
 * and UI scale, starts the menu, sandbox or level, and presses the keys and buttons that lead
 * there. The theories then run the same checks over tables of states, window sizes and scales,
 * gathering all faults before they fail. Known gaps at large scales are kept in a table and left
 * out of the cases. One more test breaks a small canvas on purpose to prove that the checks
 * notice.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Menu;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Shop;
using PigSiege.Tests.Fixtures;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Content;

/// <summary>
/// The layout check on every panel and HUD state, at 1280x720 and at 900x600: no text on another or under
/// a later image, none cut off, and every text at least 4.5:1 against what stands behind it.
/// </summary>
public class LayoutCheckTests
{
    /// <summary>
    /// A value added here joins the case tables by itself, since they walk the whole enum. It also
    /// needs a branch in Arrange, or it falls through to the plain level on map 1.
    /// </summary>
    public enum State
    {
        Menu, MenuSettings, MenuOffline, MenuReplays, MenuLeaderboardOffline, MenuAdOnReturn, ShopSkins, ShopTesterOwned, ShopItems, ShopItemsRefused,
        Level, LevelBuilding, LevelAnnouncement, LevelPaused, LevelSettings, LevelLowHealth, LevelEndByDevil, LevelDeathRecap,
        Map2, Map2Building, Map2MissionComplete, Map2EndPanel, Sandbox,
    }

    /// <summary>What the sky of the menu and the sandbox shows behind their texts: the sky and a cloud.</summary>
    private static readonly Color[] Sky = [new(0.62f, 0.8f, 0.95f), Color.White];
    /// <summary>The level's field can put anything behind a text: the worst of black and white counts.</summary>
    private static readonly Color[] AnyField = [Color.Black, Color.White];

    /// <summary>
    /// Pairs each state with both window sizes at the normal scale: 23 states give 46 cases.
    /// </summary>
    public static TheoryData<State, int, int> Cases()
    {
        var data = new TheoryData<State, int, int>();
        foreach (var s in Enum.GetValues<State>())
        {
            data.Add(s, 1280, 720);
            data.Add(s, 900, 600);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_overlaps_is_cut_off_or_reads_below_4_5_to_1(State state, int width, int height)
    {
        var (host, field, dispose) = Arrange(state, width, height);
        using (dispose)
        {
            var g = host.Game;
            // Confirms that the resize took hold and outlived the scene start. Otherwise the
            // checks would pass judgement on another window size than the one named in the case.
            Assert.Equal(width, Screen.Of(g).Width);
            var faults = ScreenInk.Collisions(g);
            faults.AddRange(ScreenInk.CutOff(g));
            // The field is the set of colours that may stand behind a text where no panel covers
            // the scene. A see-through panel is judged over them too.
            faults.AddRange(ScreenInk.LowContrast(g, field));
            Assert.True(faults.Count == 0, $"{state} at {width}x{height}:\n" + string.Join("\n", faults));
        }
    }

    /// <summary>
    /// Wide holds two 16:9 windows and All adds a 4:3 one. Static fields are set in the order they
    /// are written, so these have to stay above NotReflowed: its table is built at once and would
    /// meet null arrays if it came first.
    /// </summary>
    private static readonly (int, int)[] Wide = [(1280, 720), (3840, 2160)], All = [.. Wide, (1920, 1440)];

    /// <summary>
    /// Where the stacked HUD leaves the texts over the field (announcements, the next-wave call and preview,
    /// the mission-complete panel) no room to be drawn at least at the smallest step's size: not reflowed yet.
    /// </summary>
    private static readonly HashSet<(State, int, int, int)> NotReflowed = Steps(State.LevelAnnouncement, [(150, Wide), (175, All), (200, All)])
        .Concat(Steps(State.Map2, [(175, Wide), (200, Wide)]))
        .Concat(Steps(State.Map2Building, [(125, All), (150, All), (175, Wide), (200, All)]))
        .Concat(Steps(State.Map2MissionComplete, [(175, Wide), (200, All)]))
        .ToHashSet();

    /// <summary>
    /// Unfolds the short table into single cases. For LevelAnnouncement, (150, Wide) becomes
    /// (LevelAnnouncement, 150, 1280, 720) and (LevelAnnouncement, 150, 3840, 2160).
    /// </summary>
    private static IEnumerable<(State, int, int, int)> Steps(State state, (int Scale, (int, int)[] Windows)[] steps) =>
        steps.SelectMany(s => s.Windows.Select(w => (state, s.Scale, w.Item1, w.Item2)));

    /// <summary>The states whose texts over the field must keep a readable size when the HUD stacks.</summary>
    private static readonly State[] FieldTexts = [State.LevelAnnouncement, State.Map2, State.Map2Building, State.Map2MissionComplete];

    /// <summary>
    /// Crosses the states with each UI scale but 100, which Cases covers, and with three windows,
    /// less the known gaps. Map2 at 175, for example, keeps just 1920x1440, because both wide
    /// windows are listed in NotReflowed. Taking an entry out of that table turns its case on.
    /// </summary>
    public static TheoryData<State, int, int, int> ScaledCases()
    {
        var data = new TheoryData<State, int, int, int>();
        foreach (var s in Enum.GetValues<State>())
            foreach (var scale in PigSiege.Controls.ControlSettings.UiScales.Where(x => x != 100))
                foreach (var (w, h) in new[] { (1280, 720), (3840, 2160), (1920, 1440) })
                    if (!NotReflowed.Contains((s, scale, w, h))) data.Add(s, scale, w, h);
        return data;
    }

    /// <summary>Every state again at a large UI scale: the layouts reflow, scroll or stack, and still nothing overlaps or is cut off.</summary>
    [Theory]
    [MemberData(nameof(ScaledCases))]
    public void Nothing_overlaps_or_is_cut_off_at_a_large_ui_scale(State state, int scale, int width, int height)
    {
        // The field is dropped because contrast is not checked again here: this test is about
        // room, not colours.
        var (host, _, dispose) = Arrange(state, width, height, scale);
        using (dispose)
        {
            var g = host.Game;
            // The setting is a percentage and the UI system holds a factor, so 150 has to arrive
            // as 1.5. Without this check a setting that was not applied would let the case pass at
            // normal size.
            Assert.Equal(scale / 100f, UiSystem.Of(g).UserScale);
            // Shrunk to fit, the texts over the field are never drawn smaller than the smallest step draws them.
            if (FieldTexts.Contains(state))
            {
                // The share is how far the reflow shrank these texts, and times the user scale it
                // gives their real size. At 200 percent a share of 0.5 comes to 1.0, the size at
                // normal scale. Single also demands that the HUD has exactly one reflow.
                float share = g.FindAll<PigSiege.Content.Level.HudReflow>().Single().FieldTextShare;
                Assert.True(share * scale / 100f >= PigSiege.Content.Level.HudReflow.ReadableShare, $"{state} at {scale}% on {width}x{height}: the texts over the field are drawn at {share:0.00} of their size");
            }
            var faults = ScreenInk.Collisions(g);
            faults.AddRange(ScreenInk.CutOff(g));
            Assert.True(faults.Count == 0, $"{state} at {scale}% on {width}x{height}:\n" + string.Join("\n", faults));
            // The folded menu must not cut away the banner that says why MAP 2 did not open.
            if (state == State.MenuOffline)
                Assert.Contains(g.Ui().CollectDrawItems(), i => i.Lines is { } l && l.Any(x => string.Concat(x.Select(r => r.Text)) == selectmap.NoConnection));
        }
    }

    /// <summary>
    /// Takes the normal scale in as well, and the wide windows alone. Nothing is filtered through
    /// NotReflowed, since the test drops the announcement faults by name instead.
    /// </summary>
    public static TheoryData<int, int, int> MissionSteps()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var scale in PigSiege.Controls.ControlSettings.UiScales)
            foreach (var (w, h) in new[] { (1280, 720), (3840, 2160) })
                data.Add(scale, w, h);
        return data;
    }

    /// <summary>
    /// Map 2's kill counters have a place of their own in the stacked HUD at every step on a wide window:
    /// no fault names them, apart from the wave and mission announcements, which do not reflow yet.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissionSteps))]
    public void The_mission_counters_collide_with_no_part_of_the_hud(int scale, int width, int height)
    {
        var (host, _, dispose) = Arrange(State.Map2, width, height, scale);
        using (dispose)
        {
            var g = host.Game;
            // A hidden counter canvas would yield no faults and let the test pass without checking
            // anything.
            Assert.True(g.Need(Names.CanvasMission).ActiveInHierarchy);
            // Works on the text of the faults: one counts if it names the mission canvas and names
            // neither the announcement nor the preview. A counter that hits the announcement is
            // therefore let through, and one that hits any other text is not.
            var faults = ScreenInk.Collisions(g).Concat(ScreenInk.CutOff(g))
                .Where(f => f.Contains(Names.CanvasMission, StringComparison.Ordinal)
                    && !f.Contains(PigSiege.Content.Level.Mission.AnnouncementName, StringComparison.Ordinal) && !f.Contains(PigSiege.Content.Level.Mission.PreviewName, StringComparison.Ordinal))
                .ToList();
            Assert.True(faults.Count == 0, $"map 2 at {scale}% on {width}x{height}:\n" + string.Join("\n", faults));
        }
    }

    /// <summary>
    /// Each value stands for one broken rule, and None is the control that has to come out clean.
    /// </summary>
    public enum Fault { None, TooLong, OffScreen, OutOfButton, Faint, OnSeeThroughPanel }

    /// <summary>The check itself, on a small canvas with one label made to break one rule.</summary>
    [Theory]
    [InlineData(Fault.None, "")]
    [InlineData(Fault.TooLong, "does not fit its box")]
    [InlineData(Fault.OffScreen, "runs off the screen")]
    [InlineData(Fault.OutOfButton, "spills out of")]
    [InlineData(Fault.Faint, "has contrast")]
    [InlineData(Fault.OnSeeThroughPanel, "has contrast")]
    public void The_check_finds_each_kind_of_fault(Fault fault, string said)
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = UiKit.Canvas(g, "Check");
        // The card is nearly black. At an opacity of 0.3 over a white field it turns light grey,
        // about 0.7 x 1 + 0.3 x 0.05 = 0.715 in red and green, and white words on it are too
        // faint.
        var panel = UiKit.Image(g, canvas, "Card", UiKit.Centre, Vector2.Zero, new(400, 200), new Color(0.05f, 0.05f, 0.1f, fault == Fault.OnSeeThroughPanel ? 0.3f : 1f)).Object;
        string text = fault == Fault.TooLong ? "A LINE FAR TOO LONG FOR ITS LITTLE BOX" : "READ ME";
        // The label is 200 wide, so centred 640 to the left it spans -740 to -540 and straddles
        // the edge of a canvas 1280 wide.
        var at = fault == Fault.OffScreen ? new Vector2(-640, 0) : Vector2.Zero;
        // The box grows to 600 while the card stays 400 wide. The words then fit their own box and
        // still pass the card's edge, which keeps this fault apart from TooLong.
        var size = fault == Fault.OutOfButton ? new Vector2(600, 40) : new Vector2(200, 40);
        string words = fault == Fault.OutOfButton ? "WORDS SPREAD WIDER THAN THE CARD IS" : text;
        // Dark grey on the nearly black card: the card is opaque here, so the field behind it
        // plays no part.
        var colour = fault == Fault.Faint ? new Color(0.2f, 0.2f, 0.25f) : Color.White;
        UiKit.Label(g, panel, "Words", UiKit.Centre, at, size, words, 24, colour);
        host.Frame();
        // All three checks run for each case. The clean case must give no fault from any of them,
        // while a broken one has to include the expected message and may include others.
        var faults = ScreenInk.Collisions(g);
        faults.AddRange(ScreenInk.CutOff(g));
        faults.AddRange(ScreenInk.LowContrast(g, AnyField));
        if (fault == Fault.None) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(said, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the state and returns the host, the colours behind its texts, and the object to
    /// dispose. That last one differs: a menu state hands back the MenuRun that holds the host, the
    /// others the host itself. Asserts along the way make a state that was not reached fail here,
    /// before an unrelated screen is checked.
    /// </summary>
    private static (HeadlessHost Host, Color[] Field, IDisposable Dispose) Arrange(State state, int width, int height, int scale = 100)
    {
        // Called before the scene starts in each branch, so the first layout already has the right
        // window and scale.
        void Size(Game g)
        {
            Screen.Of(g).Resize(width, height);
            // At 100 nothing is stored, so the game's own default setting is what gets tested.
            if (scale == 100) return;
            var s = PigSiege.Controls.ControlSettings.Load(g);
            s.UiScale = scale;
            s.Store(g);
        }
        switch (state)
        {
            case State.Menu or State.MenuSettings or State.MenuOffline or State.MenuReplays or State.MenuLeaderboardOffline or State.MenuAdOnReturn or State.ShopSkins or State.ShopTesterOwned or State.ShopItems or State.ShopItemsRefused:
                {
                    var run = new MenuRun(before: g =>
                    {
                        Size(g);
                        if (state == State.ShopTesterOwned) g.Prefs.SetInt("6bought", 1);
                        // A score on the board and one in the checked preferences give the menu
                        // real numbers to draw, so their texts take up room too.
                        g.NeedService<ILeaderboard>().Submit(519);
                        g.CheckedPrefs.SetInt(PrefKeys.Score, 28);
                    });
                    run.PastTheHold();
                    var g = run.Game;
                    switch (state)
                    {
                        case State.MenuSettings:
                            run.Button(MenuButtons.SettingsName).Click();
                            run.Host.Frame();
                            break;
                        case State.MenuReplays:
                            run.Button(PigSiege.Content.Menu.ReplaysPanel.ButtonName).Click();
                            run.Host.Frames(2);
                            break;
                        case State.MenuLeaderboardOffline:
                            run.Button(MenuButtons.LeaderboardName).Click();
                            run.Host.Frames(2);
                            // Makes sure the offline text is up, so that the state shows what its
                            // name says.
                            Assert.Equal(PigSiege.Online.LeaderboardView.OfflineText, g.Need("Mine").Need<Label>().text);
                            break;
                        case State.MenuAdOnReturn:
                            // Into the level and back through MENU, with the return ad loaded: it shows over the menu.
                            run.Button(MenuButtons.Map1Name).Click();
                            run.Host.Seconds(2);
                            Tap(run.Host, Key.Escape);
                            g.Need("PauseMenu").Need<Button>().Click();
                            // Half a second covers the change of scene and the showing of the ad,
                            // which the next line insists on.
                            run.Host.Seconds(0.5f);
                            Assert.True(run.Ads.IsShowing);
                            break;
                        case State.MenuOffline:
                            run.Map(MenuButtons.Map2Name).withad();
                            // The refusal does not come at once, so the run goes on until the
                            // message shows. The frame after it lays the new text out.
                            Assert.True(run.Until(() => run.MapMessage(MenuButtons.Map2Name).text == selectmap.NoConnection));
                            run.Host.Frame();
                            break;
                        case State.ShopSkins or State.ShopTesterOwned:
                            run.Button(ShopPanel.ButtonName).Click();
                            run.Host.Frames(3);
                            break;
                        case State.ShopItems or State.ShopItemsRefused:
                            run.Button(ShopPanel.ButtonName).Click();
                            run.Host.Frame();
                            run.Button(ShopPanel.ItemsTabName).Click();
                            run.Host.Frames(2);
                            // This state is the items page plus one press on the Select button of
                            // row 1, which brings up the refusal.
                            if (state == State.ShopItemsRefused)
                            {
                                g.Need(ShopPanel.ItemsPageName).FindChild(InventoryView.Row(1))!.FindChild("Select")!.Need<Button>().Click();
                                run.Host.Frame();
                            }
                            break;
                    }
                    // One more frame for all menu states, so that the last press is laid out
                    // before the checks read the screen.
                    run.Host.Frame();
                    return (run.Host, Sky, run);
                }
            case State.Sandbox:
                {
                    var host = new HeadlessHost(new GameOptions { Seed = 2 });
                    Size(host.Game);
                    GameContent.Start(host.Game, 2);
                    host.Seconds(0.5f);
                    return (host, Sky, host);
                }
            // All level states end up here. Level and Map2 have no case in the inner switch, so
            // they are the plain HUD one second into the run.
            default:
                {
                    int map = state is State.Map2 or State.Map2Building or State.Map2MissionComplete or State.Map2EndPanel ? 2 : 1;
                    var host = new HeadlessHost(new GameOptions { Seed = 2 });
                    Size(host.Game);
                    GameContent.Start(host.Game, 1, map);
                    host.Seconds(1);
                    var g = host.Game;
                    var pig = g.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
                    switch (state)
                    {
                        case State.LevelBuilding or State.Map2Building:
                            Tap(host, Key.B);
                            host.Frame();
                            break;
                        case State.LevelAnnouncement:
                            // Reaching the first unlock's score brings its announcement. Ending
                            // the wave at the same time puts the next-wave call on screen with it,
                            // the most crowded moment.
                            g.Need(Names.DropRateScores).Need<Scores>().score = texts.Entries[0].Score;
                            var spawner = g.Need(Names.Spawners).Need<SpawnEnemy>();
                            // The pause between waves needs both flags set and no enemy or devil
                            // alive. The found objects are copied to a list first, because
                            // destroying them could change the collection being walked.
                            spawner.max3 = true;
                            spawner.nextWave = true;
                            foreach (var tag in new[] { Tags.Enemy, Tags.Devil })
                                foreach (var e in g.FindAllWithTag(tag).ToList()) g.Destroy(e);
                            host.Seconds(0.5f);
                            break;
                        case State.LevelPaused:
                            Tap(host, Key.Escape);
                            break;
                        case State.LevelSettings:
                            Tap(host, Key.Escape);
                            g.Need("PauseSettings").Need<Button>().Click();
                            host.Frame();
                            break;
                        case State.LevelLowHealth:
                            // A fifth of the maximum, in whole numbers: 100 would give 20. The pig
                            // stays alive, and the short wait lets the HUD show the warning.
                            pig.currentHealth = pig.maxHealth / 5;
                            host.Seconds(0.3f);
                            break;
                        case State.LevelDeathRecap:
                            // The damage is far beyond any health the pig has, and the source is
                            // passed along so that the recap has something to tell. The recap
                            // button is pressed after four seconds, when the end panel has had
                            // time to open.
                            pig.TakeDamage(10000, HitSource.DevilBullet, Vector3.Zero);
                            host.Seconds(4);
                            g.Need("DeathRecapButton").Need<Button>().Click();
                            host.Frames(3);
                            break;
                        case State.Map2MissionComplete:
                            var mission = g.FindObjectOfType<MansionLevel>()!;
                            // Both kill counters are set straight to their targets, and the
                            // mission notices it during the second that follows.
                            mission.FatZombies = MansionLevel.FatZombieTarget;
                            mission.FatDevils = MansionLevel.FatDevilTarget;
                            host.Seconds(1);
                            break;
                        case State.LevelEndByDevil or State.Map2EndPanel:
                            pig.TakeDamage(10000, HitSource.DevilBullet, Vector3.Zero);
                            host.Seconds(4);
                            Assert.True(g.Need("MenuPanel").ActiveSelf);
                            break;
                    }
                    // The level's ground can be light or dark behind a text, so both black and
                    // white are given as the field.
                    return (host, AnyField, host);
                }
        }
    }
}
