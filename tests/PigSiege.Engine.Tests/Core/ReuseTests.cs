/*
 * Checks that a template can hand out a destroyed instance again without anything of its earlier
 * life showing. ShotTemplate builds a small tree with a body, a collider, a child and a Shot, and
 * sets how many instances are kept. The tests instantiate it, change or use the instance, destroy
 * it and run a frame so that it is let go, then instantiate again and compare. Other tests cover
 * the cases in which an instance must not come back: a changed shape, a full store, or a
 * destruction still under way.
 */
using System.Collections;
using System.Numerics;

namespace PigSiege.Engine.Tests.Core;

/// <summary>A shot's behaviour with run-time state of every kind: counters, a hit list, a timer routine.</summary>
internal sealed class Shot : Component
{
    /// <summary>
    /// Copied from the template on reuse, so a value changed during play returns to the template's
    /// 4.
    /// </summary>
    public float speed = 4;
    /// <summary>
    /// Refers to a child inside the template's own tree. In an instance it must point at that
    /// instance's child, not at the template's.
    /// </summary>
    public SceneObject? glow;
    public List<string> log = new();
    /// <summary>
    /// Fields marked NotCopied return to their initial values on reuse: 0 here, null for the list
    /// and 2.5 for the timer.
    /// </summary>
    [NotCopied] public int hits;
    [NotCopied] public List<Collider>? touched;
    [NotCopied] public float timer = 2.5f;
    public int ticks;

    protected internal override void OnCreated() => log.Add("created");
    protected internal override void OnStarted() => StartRoutine(Tick());

    private IEnumerator Tick()
    {
        while (true)
        {
            // Yields before counting, so a tick is added only when a later frame resumes the
            // routine. The loop has no end of its own; a routine surviving its component's
            // destruction would go on ticking beside the new one.
            yield return null;
            ticks++;
        }
    }
}

/// <summary>Makes another instance of its own template while it is destroyed.</summary>
internal sealed class Respawner : Component
{
    public SceneObject? template;
    [NotCopied] public SceneObject? made;

    protected internal override void OnDestroyed()
    {
        // Runs while the owner is being torn down, which is the moment when handing out that same
        // owner again would be wrong. A null template ends the chain.
        if (template is not null) made = Game.Instantiate(template);
    }
}

public class ReuseTests
{
    /// <summary>
    /// The number in keep is how many destroyed instances the template may hold for reuse; with 0
    /// each instantiation builds a new tree.
    /// </summary>
    private static SceneObject ShotTemplate(Game game, int keep)
    {
        var t = game.CreateTemplate("shot");
        t.Tag = "Bullet";
        t.ReuseInstances = keep;
        var glow = game.CreateObject("glow", t);
        glow.Transform.LocalPosition = new Vector3(0, 0, -1);
        // Without gravity the body moves only when a test pushes it, so any motion after reuse
        // must be left over from the earlier life.
        t.Add<RigidBody>(b => { b.useGravity = false; b.mass = 0.1f; });
        t.Add<SphereCollider>(c => c.radius = 0.2f);
        t.Add<Shot>(s => s.glow = glow);
        return t;
    }

    /// <summary>Plays a used life on an instance: it moves, is pushed, counts, renames, turns a child off.</summary>
    private static void Use(HeadlessHost host, SceneObject o)
    {
        var shot = o.Need<Shot>();
        shot.hits = 7;
        shot.touched = new List<Collider>();
        shot.timer = 0.1f;
        shot.speed = 99;
        o.Need<RigidBody>().velocity = new Vector3(3, 0, 0);
        o.Need<RigidBody>().AddForce(new Vector3(0, 50, 0));
        o.Tag = "Spent";
        // The child is left switched off and enlarged when the instance dies, so reuse has to
        // restore the whole tree and not just its root.
        o.Child(0).SetActive(false);
        o.Child(0).Transform.LocalScale = new Vector3(5);
        host.Frames(3);
    }

    [Fact]
    public void A_reused_instance_starts_as_a_new_one_with_nothing_of_its_last_life()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var template = ShotTemplate(game, keep: 4);
        var first = game.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        host.Frames(1);
        long firstId = first.Id;
        Use(host, first);
        int ticksBefore = first.Need<Shot>().ticks;
        Assert.True(ticksBefore > 0);
        game.Destroy(first);
        // The frame lets the destroyed instance go; only then can the template hand it out again.
        host.Frames(1);

        var again = game.Instantiate(template, new Vector3(-10, 0, 0), Quaternion.Identity);
        Assert.Same(first, again);
        // The object is the same but its id is newer, so an id remembered from the first life does
        // not match the second.
        Assert.True(again.Id > firstId);
        Assert.False(again.IsDestroyed);
        Assert.Equal("shot(Clone)", again.Name);
        Assert.Equal("Bullet", again.Tag);
        // The instance was tagged "Spent" in between, so the lookup by tag has to have followed
        // the change back.
        Assert.Same(again, game.FindWithTag("Bullet"));
        Assert.True(again.Child(0).ActiveSelf);
        Assert.Equal(Vector3.One, again.Child(0).Transform.LocalScale);
        // The root at x = -10 plus the child's local offset of -1 in z, so the child follows the
        // new placement.
        Assert.Equal(new Vector3(-10, 0, -1), again.Child(0).Transform.Position);
        var shot = again.Need<Shot>();
        Assert.Same(again.Child(0), shot.glow);
        Assert.Equal(4, shot.speed);
        Assert.Equal(0, shot.hits);
        Assert.Null(shot.touched);
        Assert.Equal(2.5f, shot.timer);
        Assert.Equal(0, shot.ticks);
        // The log is copied from the template's again, and creation is told again.
        host.Frames(1);
        Assert.Equal(["created"], shot.log);
        var body = again.Need<RigidBody>();
        Assert.Equal(Vector3.Zero, body.velocity);
        // Steps are needed to expose a leftover force: it would not show in the velocity until the
        // physics had run.
        host.Steps(5);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(new Vector3(-10, 0, 0), again.Transform.Position);
        // Its new routine ticks once a frame; the old one does not tick along with it.
        int t0 = shot.ticks;
        host.Frames(4);
        // Four frames give four ticks; a second routine still running from the earlier life would
        // make it eight.
        Assert.Equal(t0 + 4, shot.ticks);
    }

    [Fact]
    public void Reuse_keeps_ids_and_order_so_a_run_ends_the_same_as_with_new_trees()
    {
        // Plays the same seeded game of 120 frames and reduces its final state to a digest. Only
        // the number of kept instances differs between runs, so unequal digests mean that reuse
        // has altered an id, an order or a value.
        string Run(int keep)
        {
            using var host = new HeadlessHost(new GameOptions { Seed = 3 });
            var game = host.Game;
            var template = ShotTemplate(game, keep);
            var live = new List<SceneObject>();
            for (int frame = 0; frame < 120; frame++)
            {
                if (frame % 3 == 0)
                {
                    var o = game.Instantiate(template, new Vector3(frame % 7, 0, frame % 5), Quaternion.Identity);
                    o.Need<RigidBody>().AddForce(new Vector3(game.Random.Range(-30f, 30f), 0, 20));
                    live.Add(o);
                    // Lifetimes run from 0.1 to 0.25 s, at most about 15 frames, so shots die
                    // throughout the run and their trees are there to be reused while others are
                    // still alive.
                    game.Destroy(o, 0.1f + frame % 4 * 0.05f);
                }
                host.Frame();
                live.RemoveAll(o => o.IsDestroyed);
            }
            using var digest = new StateDigest();
            return digest.AddGame(game).Hex();
        }
        Assert.Equal(Run(0), Run(8));
    }

    /// <summary>
    /// The ways in which an instance can stop matching its template: its components, its children,
    /// or its place under a parent.
    /// </summary>
    public enum Change { ComponentAdded, ComponentRemoved, ChildMovedOut, ChildAdded, Parented }

    [Theory]
    [InlineData(Change.ComponentAdded)]
    [InlineData(Change.ComponentRemoved)]
    [InlineData(Change.ChildMovedOut)]
    [InlineData(Change.ChildAdded)]
    [InlineData(Change.Parented)]
    public void An_instance_no_longer_of_its_templates_shape_is_not_reused(Change change)
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var template = ShotTemplate(game, keep: 4);
        var o = game.Instantiate(template);
        var holder = game.CreateObject("holder");
        host.Frames(1);
        switch (change)
        {
            case Change.ComponentAdded: o.Add<Holder>(); break;
            case Change.ComponentRemoved: game.Destroy(o.Need<Shot>()); break;
            case Change.ChildMovedOut: o.Child(0).Transform.SetParent(holder.Transform); break;
            case Change.ChildAdded: game.CreateObject("extra", o); break;
            case Change.Parented: o.Transform.SetParent(holder.Transform); break;
        }
        // Lets a component's removal take effect before the whole object is destroyed.
        host.Frames(1);
        game.Destroy(o);
        host.Frames(1);
        var next = game.Instantiate(template);
        Assert.NotSame(o, next);
        // The replacement has to match the template: one Shot, the one glow child and no Holder,
        // whichever change was made to the other instance.
        Assert.Single(next.Components.OfType<Shot>());
        Assert.Equal(1, next.ChildCount);
        Assert.Null(next.Get<Holder>());
    }

    [Fact]
    public void A_template_keeps_no_more_than_it_asks_and_none_before_the_frame_has_let_them_go()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var template = ShotTemplate(game, keep: 2);
        // ToList matters: the query instantiates as it is enumerated, so going through it again
        // would create four more. Four may live at once, because the limit of 2 concerns kept
        // instances only.
        var made = Enumerable.Range(0, 4).Select(_ => game.Instantiate(template)).ToList();
        host.Frames(1);
        foreach (var o in made) game.Destroy(o);
        host.Frames(1);
        var next = Enumerable.Range(0, 4).Select(_ => game.Instantiate(template)).ToList();
        // Four were destroyed but two are kept, so two come back and two are new. The next line
        // makes sure that none is handed out twice.
        Assert.Equal(2, next.Count(made.Contains));
        Assert.Equal(4, next.Distinct().Count());
    }

    [Fact]
    public void An_instance_made_while_one_is_destroyed_is_not_the_one_being_destroyed()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var template = game.CreateTemplate("phoenix");
        template.ReuseInstances = 4;
        template.Add<Respawner>(r => r.template = template);
        var first = game.Instantiate(template);
        var respawner = first.Need<Respawner>();
        host.Frames(1);
        game.Destroy(first);
        host.Frames(1);
        // Read before the next instantiation, which brings this same tree back and resets the
        // NotCopied field.
        var made = respawner.made;
        Assert.NotNull(made);
        Assert.NotSame(first, made);
        Assert.True(made!.IsLive);
        Assert.True(first.IsDestroyed);
        // The kept one comes back for the instance after, while the one made in the callback lives on.
        made.Need<Respawner>().template = null;
        var third = game.Instantiate(template);
        Assert.Same(first, third);
        Assert.True(made.IsLive);
        host.Frames(1);
        Assert.True(third.IsLive);
        // Counts the instance made in the callback and the reused one; the template's own
        // Respawner is not among them.
        Assert.Equal(2, game.FindAll<Respawner>().Count);
    }
}
