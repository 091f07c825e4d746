/*
 * Follows an object through scene loads: it is switched off, kept, then adopted and switched on by
 * the next scene's builder. Its journal must show it running there, and the load after that must
 * destroy it like the scene's own objects.
 */
namespace PigSiege.Engine.Tests.Core;

public class CarriedObjectTests
{
    [Fact]
    public void An_inactive_kept_object_switched_on_while_the_next_scene_is_built_starts_with_that_scene()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var journal = new List<string>();
        SceneObject? carried = null;
        g.Scenes.Register("Scenes/a", game =>
        {
            carried = game.CreateObject("carried");
            carried.Add<Recorder>(r => { r.journal = journal; r.label = "carried"; });
        });
        g.Scenes.Register("Scenes/b", game =>
        {
            // Joining the active scene ends the object's persistence, which is why the last load
            // removes it.
            game.Scenes.MoveToActiveScene(carried!);
            carried!.SetActive(true);
            game.CreateObject("own").Add<Recorder>(r => { r.journal = journal; r.label = "own"; });
        });
        g.Scenes.Load(0);
        host.Frame();
        carried!.SetActive(false);
        g.Scenes.KeepAcrossLoads(carried);
        // Drops the entries from the first scene, so those found later come from the second.
        journal.Clear();
        g.Scenes.Load(1);
        host.Frames(2);
        Assert.Contains("carried:enabled", journal);
        Assert.Contains("carried:frame", journal);
        Assert.Equal("b", g.Scenes.Active.Name);
        Assert.False(carried.Persistent);
        // Loading scene 0 runs its builder again and overwrites carried, so the old object needs
        // its own reference.
        var taken = carried;
        g.Scenes.Load(0);
        host.Frame();
        Assert.True(taken.IsDestroyed);
    }
}
