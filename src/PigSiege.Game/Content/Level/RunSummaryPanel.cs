using PigSiege.Engine;
using PigSiege.Progression;

namespace PigSiege.Content.Level;

/// <summary>
/// The end panel's run figures in a column on the left, under the score, and the local board's top ten
/// on the right. The wave reached and the time survived are a line of their own, set into the column
/// at <see cref="ProgressRow"/> once it exists (<see cref="Mission.Build"/>).
/// </summary>
public static class RunSummaryPanel
{
    public const string BoardName = "TopTen";
    public const string ProgressLine = "RunProgress";
    public const float Column = -250;
    public const float ColumnWidth = 480;
    public static readonly System.Numerics.Vector2 ProgressRow = new(Column, 92);

    public static void Build(BuildContext ctx, SceneObject panel)
    {
        var game = ctx.Game;
        var c = UiKit.Centre;
        var soft = new Color(1, 1, 1, 0.9f);
        Label Line(string name, float y, float height, float size) =>
            UiKit.Label(game, panel, name, c, new(Column, y), new(ColumnWidth, height), "", size, soft, TextAlign.MiddleLeft);
        var best = Line("Best", 128, 34, 26);
        var waves = Line("Waves", 56, 34, 26);
        var kills = Line("Kills", -16, 96, 24);
        var gun = Line("TopGun", -86, 34, 26);
        var online = Line("Online", -140, 34, 22);
        online.Object.Add<PigSiege.Online.OnlineResultLine>(o => o.text = online);

        var board = UiKit.Image(game, panel, BoardName, c, new(270, 20), new(400, 380), new Color(0, 0, 0, 0.35f)).Object;
        board.Get<Image>()!.raycastTarget = false;
        var heading = UiKit.Label(game, board, "Heading", UiKit.Top, new(0, -8), new(380, 36), RunSummary.BoardHeading, 28, UiKit.Accent);
        var rows = new Label?[10];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = UiKit.Label(game, board, "Row " + (i + 1), UiKit.TopLeft, new(40, -50 - i * 32), new(340, 30), "", 24, Color.White, TextAlign.MiddleLeft);
        panel.Add<RunSummary>(s => { s.best = best; s.waves = waves; s.kills = kills; s.topgun = gun; s.board = rows; s.heading = heading; });
    }

    /// <summary>Sets the wave-and-time line into the column, when the end panel has one.</summary>
    public static void PlaceProgress(SceneObject panel)
    {
        if (panel.FindChild(ProgressLine) is not { } line) return;
        line.Get<UiRect>()?.Place(UiKit.Centre, ProgressRow, new(ColumnWidth, 34));
        UiKit.FoldTo(line, 538, new(480, 34));
        if (line.Get<Label>() is { } label) label.alignment = TextAlign.MiddleLeft;
    }
}
