/*
 * Checks how Instantiate turns a template or a live object into a new scene object. Each test
 * builds a source with Holder components, instantiates it through the game of a HeadlessHost, then
 * compares fields of source and copy. Reference identity matters as much as equal values: it shows
 * which objects were duplicated and which are shared.
 */
namespace PigSiege.Engine.Tests.Core;

public class InstancingTests
{
    [Fact]
    public void Instance_is_a_deep_copy_named_with_Clone_and_inside_references_point_to_the_copy()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var outside = game.CreateObject("world");
        var template = game.CreateTemplate("potion");
        template.Tag = "potion";
        var child = game.CreateObject("glass", template);
        var h = template.Add<Holder>(x => { x.inside = child; x.outside = outside; x.speed = 7; x.runtimeCache = 42; });
        var h2 = child.Add<Holder>();
        // The two holders sit on different objects of one tree, so the copy must link its own pair
        // and not point back at h2.
        h.sibling = h2;
        h.list.Add(child);

        var copy = game.Instantiate(template, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        var ch = copy.Need<Holder>();

        Assert.Equal("potion(Clone)", copy.Name);
        Assert.Equal("potion", copy.Tag);
        var copiedChild = copy.FindChild("glass");
        Assert.NotNull(copiedChild);
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, ch.inside);
        Assert.Same(outside, ch.outside);
        Assert.Same(copiedChild!.Get<Holder>(), ch.sibling);
        Assert.Same(copiedChild, Assert.Single(ch.list));
        Assert.NotSame(h.numbers, ch.numbers);
        Assert.Equal(h.numbers, ch.numbers);
        Assert.Equal(7, ch.speed);
        // NotCopied keeps the 42 out of the copy, which has the int default instead.
        Assert.Equal(0, ch.runtimeCache);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(copy, game.Find("potion(Clone)"));
        // Find sees the instance but not the template, though both exist.
        Assert.Null(game.Find("potion"));
    }

    [Fact]
    public void A_template_changed_at_run_time_is_seen_by_later_instances_only()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var template = game.CreateTemplate("fatzombie");
        template.Add<Holder>(x => x.speed = 10);
        var first = game.Instantiate(template);
        // Changes the template after first was made; first keeps 10 because its value was copied
        // at instantiation.
        template.Need<Holder>().speed = 85;
        var second = game.Instantiate(template);
        Assert.Equal(10, first.Need<Holder>().speed);
        Assert.Equal(85, second.Need<Holder>().speed);
    }

    [Fact]
    public void Instancing_a_scene_object_copies_it_and_leaves_the_original()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var src = game.CreateObject("box");
        src.Add<Holder>(x => x.speed = 3);
        var copy = game.Instantiate(src);
        copy.Need<Holder>().speed = 4;
        Assert.Equal(3, src.Need<Holder>().speed);
        Assert.Equal("box(Clone)", copy.Name);
        Assert.Equal(2, game.FindAll<Holder>().Count);
    }
}
