using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Progression;

namespace PigSiege.Content.Level;

/// <summary>"MenuPanel", shown when the pig has fallen: the run's score and figures, the top ten, play again, and back to the menu.</summary>
public static class EndPanel
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var centre = UiKit.Centre;
        var panel = UiKit.Stretched(game, ctx.Hud.Canvas, "MenuPanel");
        // Nearly opaque: the field, and a devil's bullet crossing it, must not show through the figures.
        panel.Add<Image>(i => i.color = new Color(0.05f, 0.02f, 0.04f, 0.95f));
        UiKit.Label(game, panel, "GameOver", centre, new(0, 285), new(900, 90), "THE PIG HAS FALLEN", 64, new Color(1f, 0.45f, 0.45f));
        var hint = UiKit.Label(game, panel, "Hint", centre, new(0, 228), new(900, 34), DeathSubtitle.ByZombie, 26, new Color(1, 1, 1, 0.9f));
        hint.Object.Add<DeathSubtitle>(d => d.text = hint);
        var final = UiKit.Label(game, panel, "FinalScore", centre, new(-250, 170), new(480, 44), "", 38, UiKit.Accent, TextAlign.MiddleLeft);
        final.Object.Add<FinalScore>(f => f.text = final);
        var again = UiKit.Button(game, panel, "PlayAgain", centre, new(-300, -214), new(300, 56), "PLAY AGAIN", new Color(0.2f, 0.5f, 0.25f), 32);
        again.onClick.AddListener(() => game.Scenes.Load(SceneNames.LevelPath));
        var menu = UiKit.Button(game, panel, "ToMenu", centre, new(300, -214), new(300, 56), "MENU", new Color(0.3f, 0.3f, 0.4f), 28);
        menu.onClick.AddListener(() => game.Scenes.Load(SceneNames.MenuPath));
        var recap = game.CreateObject("DeathRecap").Add<Player.DeathRecap>(r => r.endPanel = panel);
        // Under MENU (between PLAY AGAIN and MENU the mission map shows its counters): beside it, it ran off a 900x600 screen.
        var recapButton = UiKit.Button(game, panel, "DeathRecapButton", centre, new(300, -280), new(300, 48), "DEATH RECAP", new Color(0.55f, 0.25f, 0.25f), 22);
        recapButton.onClick.AddListener(recap.Open);
        RunSummaryPanel.Build(ctx, panel);
        Fold(panel);
        panel.SetActive(false);
        ctx.Hud.EndPanel = panel;
    }

    /// <summary>Below this canvas the figures and the board no longer stand side by side.</summary>
    public static readonly Vector2 FoldBelow = new(1000, 660);

    /// <summary>
    /// On a canvas too small for it (a large UI scale), the panel becomes one column that scrolls: the
    /// title, the way on (the focus starts there, so it is in sight first), the figures, then the board.
    /// </summary>
    private static void Fold(SceneObject panel)
    {
        panel.Add<ScrollView>(s => { s.foldBelow = FoldBelow; s.foldedSize = new Vector2(0, 1210); });
        void At(string name, float y, float width, float height)
        {
            if (panel.FindChild(name) is { } o) UiKit.FoldTo(o, y, new Vector2(width, height));
        }
        At("GameOver", 10, 520, 150);
        At("Hint", 170, 520, 70);
        At("PlayAgain", 250, 300, 56);
        At("ToMenu", 316, 300, 56);
        At("DeathRecapButton", 382, 300, 48);
        At("FinalScore", 440, 480, 44);
        At("Best", 494, 480, 34);
        At(RunSummaryPanel.ProgressLine, 538, 480, 34);
        At("Waves", 582, 480, 34);
        At("Kills", 626, 480, 96);
        At("TopGun", 732, 480, 34);
        At("Online", 776, 480, 34);
        At(RunSummaryPanel.BoardName, 820, 400, 380);
        foreach (var name in new[] { "GameOver", "Hint" })
            if (panel.FindChild(name)?.Get<Label>() is { } l) l.wrap = true;
    }
}
