/*
 * Checks that an instance which a template hands back after its destruction carries nothing over
 * from its former life. One test pins which templates of the game level have reuse switched on.
 * The other wears out an instance, destroys it, takes it back and compares it with two instances
 * built while reuse is off. The comparison works on text: Describe walks the object tree and reads
 * component fields by reflection, Show turns each value into a string, and PathIn names objects by
 * their place, so that separate trees can match.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using PigSiege.Content.Level;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Weapons;

/// <summary>The level's kept-and-reused templates: an instance made from a destroyed one is a new one in all but its identity.</summary>
public class ReusedInstanceTests
{
    /// <summary>
    /// Feeds both tests: a name listed here must have ReuseInstances above zero, and it also gets a
    /// full run of the comparison.
    /// </summary>
    public static TheoryData<string> Reused => new()
    {
        "bullet 0", "bullet 2", "bullet 3", "bullet 4", "bullet 5", Devils.BulletName,
        "hit", "zombiedeath", "devilhit", "pighit", "pigdeath", "muzzleflash", "smoke", "blood",
    };

    [Fact]
    public void The_level_reuses_its_shots_bursts_and_splats_and_nothing_with_a_life_of_its_own()
    {
        using var level = TestLevel.OfGame();
        var reusing = level.Game.Templates.Where(t => t.ReuseInstances > 0).Select(t => t.Name).ToHashSet();
        foreach (var name in Reused) Assert.Contains(name, reusing);
        // Enemies, pickups and buildings are held by others (targets, markers, counters) and are made anew.
        Assert.DoesNotContain(reusing, n => n.Contains("zombie", StringComparison.Ordinal) && n != "zombiedeath");
        Assert.DoesNotContain("Wall", reusing);
    }

    [Theory]
    [MemberData(nameof(Reused))]
    public void A_reused_instance_differs_from_a_new_one_only_where_two_new_ones_differ(string name)
    {
        using var level = TestLevel.OfGame();
        level.Spawner.Enabled = false;
        var game = level.Game;
        var template = game.FindTemplate(name) ?? throw new InvalidOperationException("no template " + name);
        level.Host.Frames(1);

        // A used life: pushed, moved, scaled, retagged, a few frames old.
        var used = game.Instantiate(template, new Vector3(40, 400, 40), Quaternion.Identity);
        // Templates without a RigidBody skip the push and go through the other steps.
        used.Get<RigidBody>()?.AddForce(new Vector3(0, 0, 500));
        level.Host.Frames(4);
        used.Transform.LocalScale = new Vector3(9);
        used.Tag = "Spent";
        if (used.ChildCount > 0) used.Child(0).SetActive(false);
        level.Host.Frames(2);
        game.Destroy(used);
        level.Host.Frames(1);

        var reused = game.Instantiate(template, new Vector3(-40, 400, -40), Quaternion.Identity);
        // Without this check, a template that stopped reusing would pass the rest, as three new
        // instances would be compared with one another.
        Assert.Same(used, reused);
        int keep = template.ReuseInstances;
        // Zero makes the next two instances new ones. Two are needed because some state, such as
        // position, differs even between new instances; where they disagree, nothing is asked of
        // the reused one.
        template.ReuseInstances = 0;
        var fresh = game.Instantiate(template, new Vector3(-40, 400, 40), Quaternion.Identity);
        var fresh2 = game.Instantiate(template, new Vector3(40, 400, -40), Quaternion.Identity);
        template.ReuseInstances = keep;

        void Same(string when)
        {
            var a = Describe(fresh);
            var b = Describe(fresh2);
            var r = Describe(reused);
            // Lines are paired by index, so a missing or extra component has to fail here before
            // the pairing goes out of step.
            Assert.Equal(a.Count, r.Count);
            for (int i = 0; i < a.Count; i++)
                if (a[i] == b[i]) Assert.True(a[i] == r[i], $"{when}: new {a[i]}, reused {r[i]}");
        }
        Same("made");
        level.Host.Frames(1);
        // State that code sets only while running shows up later, so the trees are compared again
        // after 1 frame and after 1 + 5 = 6.
        Same("after a frame");
        level.Host.Frames(5);
        Same("after six frames");
    }

    /// <summary>Every object's and component's state in the tree, as text in a fixed order; references inside the tree by path.</summary>
    private static List<string> Describe(SceneObject root)
    {
        var lines = new List<string>();
        void Walk(SceneObject o, string path)
        {
            lines.Add($"{path}: name={o.Name} tag={o.Tag} layer={o.Layer} active={o.ActiveSelf}/{o.ActiveInHierarchy} live={o.IsLive} " +
                $"local={o.Transform.LocalPosition} {o.Transform.LocalRotation} {o.Transform.LocalScale} position={o.Transform.Position}");
            foreach (var c in o.Components)
            {
                // GetFields leaves out the private fields of base classes, so the loop climbs the
                // chain and takes what each type declares itself, which lists a field once.
                for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        // The count of lives tells a reused component's routines from its last life's, and a
                        // transform's change count only grows, so caches never see an old value again.
                        if (f.Name is not ("Life" or "SeenVersion")) lines.Add($"{path}/{c.GetType().Name}.{f.Name}={Show(f.GetValue(c), root)}");
                if (c is RigidBody rb) lines.Add($"{path}/RigidBody velocity={rb.velocity} spin={rb.angularVelocity} sleeping={rb.IsSleeping}");
            }
            for (int i = 0; i < o.ChildCount; i++) Walk(o.Child(i), path + "/" + i);
        }
        Walk(root, "");
        return lines;
    }

    /// <summary>
    /// The first matching arm wins. Objects inside the tree become paths, as their references
    /// differ between instances; a collection gives only its type and count, so a list of three
    /// strings reads List`1[3].
    /// </summary>
    private static string Show(object? value, SceneObject root) => value switch
    {
        null => "null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        SceneObject o => PathIn(o, root),
        Component c => c.GetType().Name + "@" + PathIn(c.Object, root),
        Transform t => "transform@" + PathIn(t.Object, root),
        Delegate => "delegate",
        ICollection list => $"{value.GetType().Name}[{list.Count}]",
        _ => value.GetType().Name + (value.GetType().IsValueType ? "=" + value : ""),
    };

    /// <summary>
    /// Climbs from the object to the root, collecting names from the bottom up, hence the reversal:
    /// b under a under the root gives "tree/a/b". An object that never meets the root is named as
    /// outside, so a reference to something shared reads alike for separate trees.
    /// </summary>
    private static string PathIn(SceneObject o, SceneObject root)
    {
        var parts = new List<string>();
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x == root) return "tree/" + string.Join('/', Enumerable.Reverse(parts));
            parts.Add(x.Name);
        }
        return "outside:" + o.Name;
    }
}
