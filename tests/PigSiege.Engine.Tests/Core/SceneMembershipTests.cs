/*
 * Plays scene loads and reparenting on a headless game, and checks which scene an object then
 * counts in and whether the next load destroys it. TwoScenes gives the common start: index 0,
 * which makes "holder", is loaded, and index 1, which makes "other", is waiting. A test changes
 * parents or marks an object as kept, calls Load, and runs a frame before it looks at the result.
 */
namespace PigSiege.Engine.Tests.Core;

/// <summary>An object belongs to its parent's scene, and the scene manager says when a load is about to clear the scene.</summary>
public class SceneMembershipTests
{
    private static HeadlessHost TwoScenes()
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Scenes/a", game => game.CreateObject("holder"));
        host.Game.Scenes.Register("Scenes/b", game => game.CreateObject("other"));
        host.Game.Scenes.Load(0);
        host.Frame();
        return host;
    }

    [Fact]
    public void A_kept_object_parented_below_a_scene_object_goes_with_that_scene_and_leaves_no_root_behind()
    {
        using var host = TwoScenes();
        var g = host.Game;
        var kept = g.CreateObject("kept");
        var child = g.CreateObject("kept child", kept);
        g.Scenes.KeepAcrossLoads(kept);
        kept.Transform.SetParent(g.Need("holder").Transform);
        // The child was not moved itself; it changes scene because its parent did.
        Assert.Same(g.Scenes.Active, kept.Scene);
        Assert.Same(g.Scenes.Active, child.Scene);
        Assert.False(kept.Persistent);
        Assert.DoesNotContain(kept, g.Scenes.Persistent.Roots);
        g.Scenes.Load(1);
        host.Frame();
        Assert.True(kept.IsDestroyed);
        Assert.Empty(g.Scenes.Persistent.Roots);
    }

    [Fact]
    public void A_scene_object_parented_below_a_kept_one_is_kept_with_it_and_unparented_becomes_a_root_there()
    {
        using var host = TwoScenes();
        var g = host.Game;
        var keeper = g.CreateObject("keeper");
        g.Scenes.KeepAcrossLoads(keeper);
        var holder = g.Need("holder");
        holder.Transform.SetParent(keeper.Transform);
        Assert.True(holder.Persistent);
        // Being kept through a parent also takes holder off the active scene's root list, so the
        // load at index 1 passes it by.
        Assert.DoesNotContain(holder, g.Scenes.Active.Roots);
        g.Scenes.Load(1);
        host.Frame();
        Assert.False(holder.IsDestroyed);
        holder.Transform.SetParent(null);
        Assert.Contains(holder, g.Scenes.Persistent.Roots);
        Assert.True(holder.Persistent);
        // Moving it into the active scene hands it to the next load.
        g.Scenes.MoveToActiveScene(holder);
        g.Scenes.Load(0);
        host.Frame();
        Assert.True(holder.IsDestroyed);
    }

    [Fact]
    public void Leaving_is_told_the_next_index_while_the_old_scene_still_stands()
    {
        using var host = TwoScenes();
        var g = host.Game;
        var seen = new List<(int, bool)>();
        g.Scenes.Leaving += next => seen.Add((next, g.Find("holder") is not null));
        g.Scenes.Load(1);
        host.Frame();
        g.Scenes.Load(0);
        host.Frame();
        // The first entry is true because holder from index 0 still exists when the handler runs;
        // the second is false because scene 1 makes no holder.
        Assert.Equal([(1, true), (0, false)], seen);
    }
}
