/*
 * Checks that callbacks reach just the listeners that implement them. Six components with one
 * callback each sit on the same object, and the phases are sent by hand through SendContact and
 * SendTrigger, so no collision has to be staged. The recorded calls show what each listener heard,
 * and the profile shows what was dispatched, which also exposes a needless call to an empty
 * default. A reflection test guards the callback names that each listener interface declares in
 * its attribute.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

/// <summary>
/// A listener hears the callbacks it implements and no others: the ones it leaves to the interface's empty
/// default are passed over, so a one-method listener shows that each callback has its own place in the mask.
/// </summary>
public class ListenerTests
{
    /// <summary>
    /// Lets the six listeners share one array, where each keeps its own record.
    /// </summary>
    private abstract class Heard : Component
    {
        public readonly List<string> calls = new();
    }

    private sealed class ContactBegin : Heard, IContactListener { public void OnContactBegin(Contact contact) => calls.Add("contact"); }
    private sealed class ContactStay : Heard, IContactListener { public void OnContactStay(Contact contact) => calls.Add("contact-stay"); }
    private sealed class ContactEnd : Heard, IContactListener { public void OnContactEnd(Contact contact) => calls.Add("contact-end"); }
    private sealed class TriggerBegin : Heard, ITriggerListener { public void OnTriggerBegin(Collider other) => calls.Add("trigger"); }
    private sealed class TriggerStay : Heard, ITriggerListener { public void OnTriggerStay(Collider other) => calls.Add("trigger-stay"); }
    private sealed class TriggerEnd : Heard, ITriggerListener { public void OnTriggerEnd(Collider other) => calls.Add("trigger-end"); }

    [Fact]
    public void Each_listener_interface_names_all_its_methods_in_their_declared_order()
    {
        // The bits follow the names its attribute lists; the dispatcher counts them in the interface's order.
        var listeners = typeof(Component).Assembly.GetTypes()
            .Select(t => (Type: t, Callbacks: t.GetCustomAttributes(typeof(ComponentCallbacksAttribute), false).OfType<ComponentCallbacksAttribute>().SingleOrDefault()))
            .Where(x => x.Callbacks is not null).ToList();
        // Without these two checks the loop below would pass even if the search found no interface
        // at all.
        Assert.Contains(listeners, x => x.Type == typeof(IContactListener));
        Assert.Contains(listeners, x => x.Type == typeof(ITriggerListener));
        // GetMethods promises no order, so the methods are sorted by metadata token to get the
        // declared one.
        foreach (var (type, callbacks) in listeners)
            Assert.Equal(type.GetMethods().OrderBy(m => m.MetadataToken).Select(m => m.Name), callbacks!.Methods);
    }

    [Fact]
    public void Each_listener_hears_only_the_callbacks_it_implements()
    {
        using var host = World.Host();
        var g = host.Game;
        var target = g.CreateObject("target");
        var other = World.Box(g, "other", new Vector3(5, 0, 0), Vector3.One).Need<BoxCollider>();
        Heard[] listeners =
        [
            target.Add<ContactBegin>(), target.Add<ContactStay>(), target.Add<ContactEnd>(),
            target.Add<TriggerBegin>(), target.Add<TriggerStay>(), target.Add<TriggerEnd>(),
        ];
        host.Steps(1);
        // Set after the first step, so the costs compared below come from the sends in the loop.
        g.Profile = new LoopProfile { PerComponent = true };

        foreach (var phase in new[] { ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End })
        {
            g.SendContact(target, phase, new Contact(other, Vector3.Zero, Vector3.UnitX, Vector3.Zero));
            g.SendTrigger(target, phase, other);
        }

        // Same order as the listeners array, since the index pairs each class with its word.
        string[] expected = ["contact", "contact-stay", "contact-end", "trigger", "trigger-stay", "trigger-end"];
        for (int i = 0; i < listeners.Length; i++)
            Assert.Equal([expected[i]], listeners[i].calls);
        var dispatched = g.Profile.ComponentCosts.Select(c => c.Name).Order(StringComparer.Ordinal).ToList();
        // Each word doubles as the callback's name in the profile, as in
        // "ContactStay.contact-stay". Both sides are sorted because the order of the costs does
        // not matter, but an extra dispatch would still fail.
        Assert.Equal(listeners.Select((l, i) => $"{l.GetType().Name}.{expected[i]}").Order(StringComparer.Ordinal), dispatched);
    }
}
