/*
 * Covers two services of the game: routines, which wait in game time and belong to an object, and
 * scenes, which replace each other. The routine tests start Waiter.Body and watch its marks grow
 * as the host advances. The scene test registers two builders and follows an object through
 * several loads; a load takes effect when the next frame runs, not in the call.
 */
namespace PigSiege.Engine.Tests.Core;

public class RoutineAndSceneTests
{
    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_then_resumes_in_game_time()
    {
        using var host = new HeadlessHost { FrameDelta = 0.01f };
        var w = host.Game.CreateObject("w").Add<Waiter>();
        host.Frame();
        w.StartRoutine(w.Body(0.5f));
        Assert.Equal(["begin"], w.marks);
        double start = host.Game.Time.Now;
        host.Seconds(0.45f);
        Assert.Equal(["begin"], w.marks);
        Assert.True(host.RunUntil(() => w.marks.Count == 2, 20));
        // With frames of 0.01 s, the resume comes at most one frame after 0.5 s; the extra 0.001
        // allows for rounding.
        Assert.InRange(host.Game.Time.Now - start, 0.5, 0.511);
        host.Frame();
        Assert.Equal("next-frame", w.marks[^1]);
        // A step falls about every second frame here, so three frames are enough to reach one.
        host.Frames(3);
        Assert.Equal("after-step", w.marks[^1]);
    }

    [Fact]
    public void Time_scale_zero_freezes_timed_routines()
    {
        using var host = new HeadlessHost();
        var w = host.Game.CreateObject("w").Add<Waiter>();
        host.Frame();
        w.StartRoutine(w.Body(0.2f));
        host.Game.Time.Scale = 0;
        host.Seconds(2f);
        Assert.Equal(["begin"], w.marks);
        host.Game.Time.Scale = 1;
        host.Seconds(0.25f);
        Assert.Contains("after-seconds", w.marks);
    }

    [Fact]
    public void Routines_stop_with_their_object()
    {
        using var host = new HeadlessHost();
        var o = host.Game.CreateObject("w");
        var w = o.Add<Waiter>();
        host.Frame();
        w.StartRoutine(w.Body(0.1f));
        host.Game.Destroy(o);
        host.Seconds(1f);
        Assert.Equal(["begin"], w.marks);
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load_and_others_do_not()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        int loadedIndex = -1;
        // Registration order gives the build index: this scene is 0 and the next is 1. The scene's
        // name is the part after the slash.
        game.Scenes.Register("Scenes/Game Menu", g => g.CreateObject("menu"));
        game.Scenes.Register("Scenes/test", g => g.CreateObject("level"));
        game.Scenes.Loaded += s => loadedIndex = s.BuildIndex;
        game.Scenes.Load(0);
        host.Frame();
        Assert.Equal("Game Menu", game.Scenes.Active.Name);
        var keeper = game.CreateObject("map");
        game.Scenes.KeepAcrossLoads(keeper);
        game.Scenes.Load("Scenes/test");
        Assert.NotNull(game.Find("menu"));
        host.Frame();
        Assert.Equal("test", game.Scenes.Active.Name);
        Assert.Equal(1, loadedIndex);
        Assert.Null(game.Find("menu"));
        Assert.NotNull(game.Find("level"));
        Assert.Same(keeper, game.Find("map"));
        // Undoes KeepAcrossLoads, so the next load removes the object with its scene.
        game.Scenes.MoveToActiveScene(keeper);
        game.Scenes.Load(0);
        host.Frame();
        Assert.Null(game.Find("map"));
    }
}
