using System.Numerics;
using PigSiege.Content.Menu;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Services;

namespace PigSiege.Content.Level;

/// <summary>
/// The level's ways out and its settings: its own ad glue (also the pig's), the end panel's MENU and
/// the pause panel's MENU through <see cref="gotomainmenu"/>, SETTINGS from the pause panel, the music
/// volume taken once from the preference, keyboard and gamepad focus on the panels, and pausing when
/// the window loses focus or the gamepad goes away. Built last, so the settings lie over everything
/// else the pause panel holds.
/// </summary>
public static class LevelFlow
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var ads = game.CreateObject(MenuAds.ObjectName).Add<admanager>();
        ctx.Pig.Object.Need<JoystickPlayerExample>().adglue = ads;
        var back = game.CreateObject("ToMainMenu").Add<gotomainmenu>(g => g.rewad = ads);

        var clickObj = game.CreateObject("ButtonClick");
        clickObj.Add<SoundSource>(s => { s.clip = Sounds.ButtonClick; s.volume = 0.7f; });
        var click = clickObj.Add<buttonsounds>();

        var end = ctx.Hud.EndPanel;
        var toMenu = end.FindChild("ToMenu")!.Need<Button>();
        toMenu.onClick.RemoveAllListeners();
        toMenu.onClick.AddListener(back.Gotomainmenu);
        var again = end.FindChild("PlayAgain")!.Need<Button>();
        foreach (var b in new[] { toMenu, again }) b.onClick.AddListener(click.Buttonsound);
        end.Add<FocusScope>(s => s.first = again);

        var pausePanel = ctx.Hud.Canvas.FindChild("PausePanel")!;
        var resume = pausePanel.FindChild("Resume")!.Need<Button>();
        var quit = pausePanel.FindChild("Quit")!.Need<Button>();
        var centre = new Vector2(0.5f, 0.5f);
        var settingsButton = UiKit.Button(game, pausePanel, "PauseSettings", centre, new(0, -70), new(320, 60), "SETTINGS", new Color(0.3f, 0.3f, 0.4f), 28);
        var menuButton = UiKit.Button(game, pausePanel, "PauseMenu", centre, new(0, -140), new(320, 60), "MENU", new Color(0.3f, 0.3f, 0.4f), 28);
        // The column, top down, ends well above the weapon-slot row, which stays in sight through the dimmer.
        var column = new List<(UiRect Rect, float Height)> { (resume.Need<UiRect>(), 64), (settingsButton.Need<UiRect>(), 56), (menuButton.Need<UiRect>(), 56) };
        if (pausePanel.FindChild(BuildMode.ShakeToggleName)?.Get<UiRect>() is { } shakeRow) column.Add((shakeRow, 44));
        column.Add((quit.Need<UiRect>(), 56));
        float top = 88;
        foreach (var (rect, height) in column)
        {
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
            rect.anchoredPosition = new Vector2(0, top - height / 2);
            top -= height + 8;
        }
        menuButton.onClick.AddListener(back.Gotomainmenu);
        foreach (var b in new[] { resume, quit, settingsButton, menuButton }) b.onClick.AddListener(click.Buttonsound);

        // The settings sit inside the pause panel, so resuming closes them too.
        var settings = SettingsPanel.Build(game, pausePanel);
        settingsButton.onClick.AddListener(() => settings.Open(game));
        settings.ClickWith(click);
        settings.WireCommon(game);
        var keys = game.Need("Pause").Need<PauseKeys>();
        // The gamepad's east button resumes like Start; Esc already does through the pause keys.
        pausePanel.Add<FocusScope>(s => { s.first = resume; s.back = keys.Resume; });

        var variant = game.Need(Names.CharacterVariant);
        variant.Add<musicsettings>();
        var slider = settings.Panel.Add<music>(m => { m.slider = settings.Music; m.backgroundAudio = variant.Get<SoundSource>(); });
        settings.Music.onValueChanged.AddListener(_ => slider.UpdateSound());

        game.Need("Pause").Add<AutoPause>(a => a.keys = keys);
    }
}
