/*
 * Checks which map object the level ends up with, once when it is started directly and once when
 * it is entered from the menu with a map copy kept across the load. Both tests list the live maps
 * with Maps and compare the result with the root above the spawner object, so a second map or a
 * spawner on the wrong map fails.
 */
using PigSiege.Content;
using PigSiege.Content.Maps;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Content;

/// <summary>The level's map: a copy carried in from map selection, or a fresh copy of map 1 when none was.</summary>
public class MapSlotTests
{
    /// <summary>
    /// Templates and destroyed objects are filtered out, so a map counts only while it stands in
    /// the game as a copy.
    /// </summary>
    private static List<SceneObject> Maps(Engine.Core.Game game) =>
        game.AllObjects().Where(o => !o.IsDestroyed && !o.IsTemplate && o.Get<MapGraph>() is not null).ToList();

    [Fact]
    public void The_level_opened_directly_holds_one_fresh_copy_of_map_1()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 1);
        host.Frames(3);

        var map = Assert.Single(Maps(host.Game));
        Assert.Equal(Map1.Name + "(Clone)", map.Name);
        Assert.Same(map, host.Game.Need(Names.Spawners).Root);
        Assert.True(Templates.Of(host.Game).Maps.Map1.IsTemplate);
    }

    [Fact]
    public void A_carried_map_is_the_levels_only_map_and_its_spawner_graph_and_difficulty_run_on_it()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var game = host.Game;
        GameContent.Start(game, 0);
        host.Frames(2);

        // As map selection does: ask for the level, then make a persistent copy of the chosen map.
        game.Scenes.Load(SceneNames.LevelPath);
        // The copy is made after the load is requested but before the frame that completes it, so
        // it has to be marked to survive.
        var carried = game.Instantiate(Templates.Of(game).Maps.Map1);
        game.Scenes.KeepAcrossLoads(carried);
        host.Frame();
        Assert.Equal(SceneNames.Level, game.Scenes.Active.Name);
        // Taken after the load, so only exceptions thrown during play fail the last check.
        long failuresBefore = game.ExceptionCount;
        host.Seconds(PigSiege.Content.Tuning.DifficultyTuning.Normal.FirstWaveDelay + 2);

        Assert.Same(carried, Assert.Single(Maps(game)));
        Assert.Same(carried, game.Need(Names.Spawners).Root);
        Assert.True(Navigation.Of(game).IsConfigured);
        Assert.True(game.CountWithTag(Tags.Enemy) > 0, "the carried map's spawner made its first calls");
        var pig = game.NeedWithTag(Tags.Character);
        var start = StartPositions.ByDifficultyLevel(Map1.Level)!.Value;
        // Compared to one decimal place.
        Assert.Equal(start.X, pig.Transform.Position.X, 1);
        Assert.Equal(start.Z, pig.Transform.Position.Z, 1);
        Assert.Equal(failuresBefore, game.ExceptionCount);
    }
}
