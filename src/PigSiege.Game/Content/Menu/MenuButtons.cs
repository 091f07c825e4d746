using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Progression;
using PigSiege.Services;

namespace PigSiege.Content.Menu;

/// <summary>
/// The menu's controls on "MenuCanvas": PLAY, the two map buttons (held 6 s while the first ad loads,
/// counting down on them), SETTINGS, the gun-rotation toggle, QUIT, the last run's score, the music and
/// the button clicks. The lower left is left free for the shop.
/// </summary>
public static class MenuButtons
{
    public const string PlayName = "PlayButton";
    public const string DifficultyName = "DifficultyButton";
    public const string QuitName = "QuitButton";
    public const string Map1Name = "Map1Button";
    public const string Map2Name = "Map2Button";
    public const string SettingsName = "SettingsButton";
    public const string RotationName = "GunRotationButton";
    public const string HighscoreName = "HighscoreText";
    public const string BestName = "BestScoreText";
    public const string ShopSlotName = "ShopSlot";
    /// <summary>On the map 2 button: the star of a completed mission.</summary>
    public const string StarName = "MissionStar";
    /// <summary>Beside the map 2 button: the banner its connection message stands on.</summary>
    public const string NoticeName = "ConnectionNotice";
    public const string LeaderboardName = "LeaderboardButton";
    public const string DailyName = "DailyRunButton";

    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Color Green = new(0.2f, 0.5f, 0.25f), Blue = new(0.22f, 0.4f, 0.62f), Plum = new(0.5f, 0.25f, 0.45f);
    private static readonly Color Grey = new(0.3f, 0.3f, 0.4f), Red = new(0.55f, 0.25f, 0.25f);

    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var canvas = ctx.MenuCanvas;
        canvas.Add<Networkhudsize>();
        game.CreateObject("Lobby").Add<lobbyManager>();
        var ads = MenuAds.Build(game);

        var clickObj = game.CreateObject("ButtonClick");
        clickObj.Add<SoundSource>(s => { s.clip = Sounds.ButtonClick; s.volume = 0.7f; });
        var click = clickObj.Add<buttonsounds>();

        var menu = game.CreateObject("MainMenu").Add<MainMenu>();

        var play = UiKit.Button(game, canvas, PlayName, Right, new(-60, 130), new(410, 80), "PLAY", Green, 38);
        play.onClick.AddListener(menu.PlayGame);

        var difficulty = UiKit.Button(game, canvas, DifficultyName, UiKit.TopRight, new(-20, -120), new(164, 56), Frame.DifficultyChoice.Prefix + "NORMAL", UiKit.Panel, 16);
        var choice = difficulty.Object.Add<Frame.DifficultyChoice>(d => d.label = difficulty.Object.FindChild("Text")!.Get<Label>());
        difficulty.onClick.AddListener(choice.Next);

        var t = ctx.Templates.Maps;
        var map1 = MapButton(game, canvas, Map1Name, new(-265, 20), "MAP 1", "FARMYARD", Blue, t.Map1, ads, false, out var wait1, out _);
        map1.onClick.AddListener(map1.Get<selectmap>()!.noad);
        var map2 = MapButton(game, canvas, Map2Name, new(-60, 20), "MAP 2", "AD FIRST - MANOR MISSION", Plum, t.Map2, ads, true, out var wait2, out var caption2);
        map2.onClick.AddListener(map2.Get<selectmap>()!.withad);
        map2.Object.Add<UnlockMap>(u => u.text = caption2);
        var star = UiKit.Image(game, map2.Object, StarName, new(1, 1), new(-6, -6), new(36, 36), UiKit.Accent, "star");
        star.raycastTarget = false;
        map2.Object.Add<MissionStar>(m => m.star = star.Object);

        var manager = canvas.Add<buttonmanager>(m => m.btns = [map1, map2]);
        wait1.manager = manager;
        wait2.manager = manager;

        var settingsButton = UiKit.Button(game, canvas, SettingsName, Right, new(-60, -90), new(410, 64), "SETTINGS", Grey, 30);

        var rotation = UiKit.Button(game, canvas, RotationName, Right, new(-60, -164), new(410, 56), "     AIM GUN ONLY", UiKit.Panel, 24);
        var box = UiKit.Image(game, rotation.Object, "CheckBox", new(0, 0.5f), new(18, 0), new(30, 30), new Color(1, 1, 1, 0.9f));
        box.raycastTarget = false;
        var check = UiKit.Image(game, box.Object, "CheckMark", new(0.5f, 0.5f), Vector2.Zero, new(18, 18), new Color(0.2f, 0.7f, 0.25f));
        check.raycastTarget = false;
        menu.checkboximggunrotation = check.Object;
        rotation.onClick.AddListener(menu.WeaponRotation);

        var quit = UiKit.Button(game, canvas, QuitName, Right, new(-60, -240), new(410, 64), "QUIT", Red, 30);
        quit.onClick.AddListener(menu.QuitGame);

        // The shared boards, and the day's run for them (the host starts it on the day's seed), in the top
        // right corner beside the title: off the map buttons' left, where the shop's button stays.
        var boards = UiKit.Button(game, canvas, LeaderboardName, UiKit.TopRight, new(-20, -12), new(164, 48), "LEADERBOARD", Grey, 18);
        var daily = UiKit.Button(game, canvas, DailyName, UiKit.TopRight, new(-20, -66), new(164, 48), "DAILY RUN", Green, 20);
        daily.onClick.AddListener(() => PigSiege.Online.DailyRun.Request(game));

        var score = UiKit.Label(game, canvas, HighscoreName, new(0, 1), new(24, -24), new(300, 40), "", 26, new Color(0.3f, 0.15f, 0.2f), TextAlign.MiddleLeft);
        score.Object.Add<highscore>(h => h.text = score);
        var best = UiKit.Label(game, canvas, BestName, new(0, 1), new(24, -62), new(300, 34), "", 22, new Color(0.3f, 0.15f, 0.2f), TextAlign.MiddleLeft);
        best.Object.Add<BestScoreLabel>(b => b.text = best);

        // Kept free for the skin shop's button and panel.
        UiKit.Rect(game, canvas, ShopSlotName, new(0, 0), new(24, 24), new(360, 90));

        var settings = SettingsPanel.Build(game, canvas);
        settingsButton.onClick.AddListener(() => settings.Open(game));
        settings.ClickWith(click);
        settings.WireCommon(game);
        MenuMusic(game, settings);

        ReplaysPanel.Build(game, canvas, b => b.onClick.AddListener(click.Buttonsound));
        var boardPanel = LeaderboardPanel.Build(game, canvas);
        // Brought to the front as it opens: the shop's card is made after the menu's controls.
        boards.onClick.AddListener(() => { boardPanel.Transform.SetAsLastSibling(); boardPanel.SetActive(true); });
        foreach (var b in new[] { play, difficulty, map1, map2, settingsButton, rotation, quit, boards, daily }) b.onClick.AddListener(click.Buttonsound);
        canvas.Add<FocusScope>(s => s.first = play);
    }

    private static Button MapButton(Game game, SceneObject canvas, string name, Vector2 at, string title, string caption,
        Color color, SceneObject map, admanager ads, bool needsAd, out ButtonWaitLabel wait, out Label captionLabel)
    {
        var button = UiKit.Button(game, canvas, name, Right, at, new(200, 120), "", color, 30);
        var o = button.Object;
        UiKit.Label(game, o, "Title", new(0.5f, 1), new(0, -10), new(190, 46), title, 36, Color.White);
        captionLabel = UiKit.Label(game, o, "Caption", new(0.5f, 1), new(0, -58), new(190, 30), caption, 13, new Color(1, 1, 1, 0.85f));
        // The message and the countdown share the button's foot: one shows only after the hold, the other only during it.
        var message = UiKit.Label(game, o, "Message", new(0.5f, 0), new(0, 10), new(196, 28), " ", 13, UiKit.Accent);
        if (needsAd) Banner(game, o, message);
        var countdown = UiKit.Label(game, o, "Countdown", new(0.5f, 0), new(0, 10), new(190, 30), "", 22, UiKit.Accent);
        o.Add<selectmap>(s => { s.buttonmap = map; s.adglue = ads; s.text = message; });
        // Pressed while held, the button ticks: the press was heard, the wait goes on.
        var tick = o.Add<SoundSource>(x => { x.clip = Sounds.EmptyClick; x.volume = 0.6f; });
        wait = o.Add<ButtonWaitLabel>(w => { w.button = button; w.label = countdown; w.tick = tick; });
        return button;
    }

    /// <summary>
    /// The connection message of the button, moved onto a solid banner of its own left of the map buttons
    /// (a see-through box inside the button was too small to read), with the reason under it.
    /// </summary>
    private static void Banner(Game game, SceneObject button, Label message)
    {
        var banner = UiKit.Image(game, button, NoticeName, new(0, 0.5f), Vector2.Zero, new(340, 104), new Color(0.1f, 0.08f, 0.14f, 0.96f), "panel");
        banner.raycastTarget = false;
        var rect = banner.Object.Need<UiRect>();
        // Its right edge stands clear of map 1, which lies between it and this button.
        rect.pivot = new Vector2(1, 0.5f);
        rect.anchoredPosition = new Vector2(-215, 0);
        message.Object.Transform.SetParent(banner.Object.Transform);
        message.Object.Need<UiRect>().Place(new(0.5f, 1), new(0, -12), new(320, 30));
        message.fontSize = 20;
        var detail = UiKit.Label(game, banner.Object, "Why", new(0.5f, 0), new(0, 12), new(320, 44), "", 14, Color.White);
        detail.lineSpacing = 1.3f;
        button.Add<ConnectionNotice>(n => { n.message = message; n.banner = banner.Object; n.detail = detail; });
        banner.Object.SetActive(false);
    }

    private static void MenuMusic(Game game, SettingsPanel settings)
    {
        var musicObj = game.CreateObject("Menu Music");
        var source = musicObj.Add<SoundSource>(s => { s.clip = Sounds.Music; s.loop = true; s.isMusic = true; s.playOnStart = true; });
        var d = musicObj.Add<ddol>(x => { x.backgroundSlider = settings.Music; x.backgroundAudio = source; });
        // The slider's new value is ignored: UpdateSound takes no argument, and its component
        // already holds both the slider and the source.
        settings.Music.onValueChanged.AddListener(_ => d.UpdateSound());
    }
}
