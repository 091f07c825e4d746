/*
 * Checks that the score stored under the "score" preference reaches the highscore label and
 * UnlockMap, and that it is the latest run's score, not the best one. A separate test covers the
 * Score counter, which grows with time and is hidden by a spike.
 */
using PigSiege.Frame;
using PigSiege.Progression;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Progression;

public class SavedScoreTests
{
    [Theory]
    [InlineData(null, "HIGHSCORE: 0")]
    [InlineData(30, "HIGHSCORE: 30")]
    [InlineData(1234, "HIGHSCORE: 1234")]
    public void Highscore_shows_the_last_saved_run_score(int? saved, string shown)
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        // A null row leaves the preference unwritten, so it covers the first launch, where both
        // readers must fall back to 0.
        if (saved is int s) game.CheckedPrefs.SetInt("score", s);
        highscore? label = null;
        UnlockMap? unlock = null;
        game.Build(() =>
        {
            var o = game.CreateObject("HighscoreText");
            var text = o.Add<Label>();
            label = o.Add<highscore>(h => h.text = text);
            unlock = game.CreateObject("unlock").Add<UnlockMap>();
        });
        host.Frames(1);
        Assert.Equal(shown, label!.text!.text);
        Assert.Equal(saved ?? 0, label.score1);
        Assert.Equal(saved ?? 0, unlock!.MyScore);
    }

    [Fact]
    public void A_run_ending_at_30_after_one_ending_at_300_shows_30()
    {
        using var host = new HeadlessHost();
        foreach (var final in new[] { 300, 30 })
        {
            using var level = TestLevel.OfGame();
            level.Spawner.Enabled = false;
            level.Scores.score = final;
            // A countdown this long keeps the score from decaying in the single step that saves
            // it.
            level.Scores.time = 1e6f;
            level.Host.Steps(1);
            // The level runs in a game of its own, so its saved score is carried over to the
            // host's preferences by hand.
            host.Game.CheckedPrefs.SetInt("score", level.Game.Prefs.GetInt("score"));
        }
        var game = host.Game;
        highscore? label = null;
        game.Build(() =>
        {
            var o = game.CreateObject("HighscoreText");
            var text = o.Add<Label>();
            label = o.Add<highscore>(h => h.text = text);
        });
        host.Frames(1);
        Assert.Equal("HIGHSCORE: 30", label!.text!.text);
    }

    [Fact]
    public void Time_count_rises_by_five_a_second_and_a_spike_hides_it()
    {
        using var level = TestLevel.OfGame();
        level.Spawner.Enabled = false;
        var o = level.Game.CreateObject("runner");
        var text = o.Add<Label>();
        var count = o.Add<Score>(s => s.scoreText = text);
        level.Host.Frames(60);
        Assert.Equal(5, count.Value, 3);
        Assert.Equal("5", text.text);
        // 71 frames at 60 a second give 71 / 60 * 5, about 5.92, which rounding would show as 6.
        level.Host.Frames(11);
        Assert.Equal("5", text.text);       // truncated, not rounded
        level.Contact(o, level.Toucher("spikes", Tags.Spike));
        Assert.False(text.Enabled);
    }
}
