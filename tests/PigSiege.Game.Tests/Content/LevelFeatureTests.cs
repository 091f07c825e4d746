/*
 * Builds the level through TestLevel and compares it with the one GameContent starts, then leaves
 * features out to see what vanishes and what refuses to build. The comparison rests on both games
 * having the same seed.
 */
using PigSiege.Content.Level;
using PigSiege.Frame;
using PigSiege.Progression;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Content;

/// <summary>The test level from the game's feature list is the game's level, and leaves out only what it is told to.</summary>
public class LevelFeatureTests
{
    /// <summary>
    /// The arrays are compared element by element, so both games must list their objects in the
    /// same order. Inactive objects stay in, marked, so a difference in active state fails too.
    /// </summary>
    private static string[] Objects(PigSiege.Engine.Core.Game game) =>
        game.AllObjects().Where(o => !o.IsDestroyed).Select(o => o.Name + (o.ActiveSelf ? "" : " (off)")).ToArray();

    [Fact]
    public void With_nothing_left_out_the_test_level_is_the_level_the_game_loads()
    {
        using var level = TestLevel.OfGame(seed: 3);
        level.Host.Frame();

        var game = HeadlessHost.CreateGame(new GameOptions { Seed = 3 });
        PigSiege.Content.GameContent.AddSystems(game);
        using var host = new HeadlessHost(game);
        PigSiege.Content.GameContent.Start(game, 1);
        host.Frames(2);

        Assert.Equal(Objects(game), Objects(level.Game));
        Assert.Equal(RunDigest.Of(game), RunDigest.Of(level.Game));
    }

    [Fact]
    public void A_feature_left_out_is_missing_and_the_rest_of_the_level_still_runs()
    {
        using var level = TestLevel.OfGame(leaveOut: [LevelFeature.Mission, LevelFeature.Devils]);
        // Two seconds of play give whatever still relies on a left-out feature time to throw,
        // which the exception count below would show.
        level.Host.Seconds(2);
        Assert.Null(level.Announcements);
        Assert.Null(level.Game.Find(RunTally.ObjectName));
        Assert.NotNull(level.Spawner);
        Assert.NotNull(level.Controller);
        Assert.Equal(5, level.Guns.Count);
        Assert.Equal(0, level.Game.ExceptionCount);
    }

    [Fact]
    public void A_kept_feature_that_needs_a_left_out_one_names_it()
    {
        var game = HeadlessHost.CreateGame(new GameOptions());
        PigSiege.Content.GameContent.AddSystems(game);
        using var host = new HeadlessHost(game);
        PigSiege.Content.Templates.Install(game);
        // The filter keeps every feature except Hud, so the throw must come from a kept feature
        // during the build.
        var ex = Assert.Throws<InvalidOperationException>(() => game.Build(() => LevelScene.Build(game, f => f != LevelFeature.Hud)));
        Assert.Contains("Hud", ex.Message, StringComparison.Ordinal);
    }
}
