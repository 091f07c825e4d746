namespace PigSiege.Engine.Tests.Core;

public class LeaderboardTests
{
    [Fact]
    public void Initialisation_completes_at_the_end_of_the_frame_not_inside_the_call()
    {
        using var host = new HeadlessHost();
        var board = host.Game.NeedService<ILeaderboard>();
        int told = 0;
        board.InitializeComplete += () => told++;
        board.Initialize(false, true, true);
        Assert.Equal(0, told);
        host.Frame();
        Assert.Equal(1, told);
        Assert.True(board.IsInitialized);
    }

    [Fact]
    public void Board_keeps_the_best_scores_once_each_across_games_in_the_same_folder()
    {
        var dir = Directory.CreateTempSubdirectory("pigsiege-board").FullName;
        try
        {
            using (var g = new Game(new GameOptions { DataFolder = dir }))
            {
                var board = g.NeedService<ILeaderboard>();
                foreach (var s in new[] { 5, 30, 12, 30, 30, 30 }) board.Submit(s);
            }
            using var again = new Game(new GameOptions { DataFolder = dir });
            Assert.Equal([30, 12, 5], again.NeedService<ILeaderboard>().Top);
        }
        finally { Directory.Delete(dir, true); }
    }
}
