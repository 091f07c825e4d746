/*
 * Checks when destroyed objects really go and which objects the lookups by name path, tag and type
 * return. Each test builds a small set of objects in its own host. Destruction is only a request
 * until a frame runs, so the tests advance the host before expecting an object to be gone.
 * Inactive objects are skipped, and so are children of an inactive parent.
 */
namespace PigSiege.Engine.Tests.Core;

public class DestroyAndLookupTests
{
    [Theory]
    [InlineData(1.5f, 0.5f, 0.5f)]   // a later, shorter request wins
    [InlineData(0.5f, 1.5f, 0.5f)]   // a later, longer request does not postpone
    [InlineData(0f, 2f, 0f)]         // destroy now: end of this frame
    public void Earliest_destroy_request_wins(float first, float second, float expected)
    {
        // A short frame keeps the timing tight: removal may come up to one frame of 0.01 s late,
        // and the check allows 0.011 for rounding.
        using var host = new HeadlessHost { FrameDelta = 0.01f };
        var o = host.Game.CreateObject("zombie");
        host.Game.Destroy(o, first);
        host.Game.Destroy(o, second);
        double start = host.Game.Time.Now;
        host.RunUntil(() => o.IsDestroyed, 1000);
        Assert.True(o.IsDestroyed);
        Assert.InRange(host.Game.Time.Now - start, expected, expected + 0.011);
    }

    [Fact]
    public void Destroyed_objects_drop_out_of_every_lookup_and_are_told()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var journal = new List<string>();
        var o = game.CreateObject("blood");
        o.Tag = "blood";
        o.Add<Recorder>(r => { r.journal = journal; r.label = "b"; });
        host.Frame();
        game.Destroy(o);
        // The request alone hides nothing; the object is still found until the next frame has run.
        Assert.Same(o, game.FindWithTag("blood"));
        host.Frame();
        Assert.Null(game.Find("blood"));
        Assert.Null(game.FindWithTag("blood"));
        Assert.Equal(0, game.CountWithTag("blood"));
        Assert.Empty(game.FindAll<Recorder>());
        Assert.Contains("b:destroyed", journal);
    }

    [Fact]
    public void Lookups_use_paths_skip_inactive_objects_and_are_case_sensitive()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var drop = game.CreateObject("DropRate");
        var scores = game.CreateObject("Scores", drop);
        var hidden = game.CreateObject("Hidden");
        hidden.SetActive(false);
        // A root object with the same name as the child, so the path lookup must follow the parent
        // and not just match the last part.
        game.CreateObject("Scores");

        Assert.Same(scores, game.Find("DropRate/Scores"));
        Assert.Null(game.Find("droprate/Scores"));
        Assert.Null(game.Find("Hidden"));
        Assert.Null(game.Find("Scores/DropRate"));
        // Unlike Find, which returns null, Need throws, and its message carries the whole path
        // asked for.
        var ex = Assert.Throws<MissingContentException>(() => game.Need("DropRate/Missing"));
        Assert.Equal("not found: DropRate/Missing", ex.Message);
        // The child itself stays switched on; its inactive parent is enough to hide it.
        drop.SetActive(false);
        Assert.Null(game.Find("DropRate/Scores"));
    }

    [Fact]
    public void Tag_lookups_find_active_objects_in_creation_order()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var a = game.CreateObject("a"); a.Tag = "Enemy";
        var b = game.CreateObject("b"); b.Tag = "Enemy";
        // Has the tag but is inactive, so the list and the count below leave it out.
        var c = game.CreateObject("c"); c.Tag = "Enemy"; c.SetActive(false);
        Assert.Same(a, game.FindWithTag("Enemy"));
        Assert.Equal([a, b], game.FindAllWithTag("Enemy"));
        Assert.Equal(2, game.CountWithTag("Enemy"));
        // A tag change counts at once, with no frame run, so the next object in creation order
        // becomes the first match.
        a.Tag = "Devil";
        Assert.Same(b, game.FindWithTag("Enemy"));
        Assert.Null(game.FindWithTag("enemy"));
    }
}
