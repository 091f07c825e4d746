using PigSiege.Engine;
using PigSiege.Progression;

namespace PigSiege.Content.Level;

/// <summary>The end panel's run figures on the left and the local board's top ten on the right.</summary>
public static class RunSummaryPanel
{
    public const string BoardName = "TopTen";

    public static void Build(BuildContext ctx, SceneObject panel)
    {
        var game = ctx.Game;
        var c = UiKit.Centre;
        var soft = new Color(1, 1, 1, 0.9f);
        var figures = UiKit.Rect(game, panel, "RunFigures", c, new(-250, 20), new(480, 300));
        Label Line(string name, float y, float height, float size) =>
            UiKit.Label(game, figures, name, UiKit.Top, new(0, y), new(480, height), "", size, soft, TextAlign.MiddleLeft);
        var best = Line("Best", -46, 34, 26);
        var waves = Line("Waves", -84, 34, 26);
        var time = Line("Time", -122, 34, 26);
        var kills = Line("Kills", -160, 96, 24);
        var gun = Line("TopGun", -262, 34, 26);

        var board = UiKit.Image(game, panel, BoardName, c, new(270, 20), new(400, 380), new Color(0, 0, 0, 0.35f)).Object;
        board.Get<Image>()!.raycastTarget = false;
        UiKit.Label(game, board, "Heading", UiKit.Top, new(0, -8), new(380, 36), "TOP TEN", 28, UiKit.Accent);
        var rows = new Label?[10];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = UiKit.Label(game, board, "Row " + (i + 1), UiKit.TopLeft, new(40, -50 - i * 32), new(340, 30), "", 24, Color.White, TextAlign.MiddleLeft);
        panel.Add<RunSummary>(s => { s.best = best; s.waves = waves; s.time = time; s.kills = kills; s.topgun = gun; s.board = rows; });
    }
}
