/*
 * Gives the physics tests their worlds, simple bodies and a journal of callbacks. The World
 * helpers create a host, boxes and balls, and Log attaches a PhysicsLog to an object the first
 * time it is asked for. The log's callbacks end in one Note method that counts, writes the entry
 * and then calls react, so a reaction sees the journal already up to date.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

/// <summary>Counts and journals every contact and trigger callback its object receives.</summary>
internal sealed class PhysicsLog : Component, IContactListener, ITriggerListener
{
    /// <summary>
    /// Entries read step:phase:other object, such as "12:begin:Ground". Tests split them at the
    /// colons, so object names should not contain one.
    /// </summary>
    public List<string> events = new();
    /// <summary>For each trigger callback, the object of the receiving side's collider (<c>game.TriggerSelf</c>).</summary>
    public List<string?> triggerSelves = new();
    public int contactBegin, contactStay, contactEnd, triggerBegin, triggerStay, triggerEnd;
    public Contact lastContact;
    /// <summary>Called after each callback with the phase ("begin", "stay", "end", "tbegin", ...) and the other collider.</summary>
    public Action<PhysicsLog, string, Collider>? react;

    public void OnContactBegin(Contact contact) => Note(ref contactBegin, "begin", contact);
    public void OnContactStay(Contact contact) => Note(ref contactStay, "stay", contact);
    public void OnContactEnd(Contact contact) => Note(ref contactEnd, "end", contact);
    public void OnTriggerBegin(Collider other) => NoteTrigger(ref triggerBegin, "tbegin", other);
    public void OnTriggerStay(Collider other) => NoteTrigger(ref triggerStay, "tstay", other);
    public void OnTriggerEnd(Collider other) => NoteTrigger(ref triggerEnd, "tend", other);

    private void Note(ref int counter, string phase, Contact contact)
    {
        // Stored before the shared Note runs, because react may read it.
        lastContact = contact;
        Note(ref counter, phase, contact.Collider);
    }

    private void NoteTrigger(ref int counter, string phase, Collider other)
    {
        // Adds an entry even when there is no receiving collider, which keeps the list in step
        // with the trigger callbacks.
        triggerSelves.Add(Game.TriggerSelf?.Object.Name);
        Note(ref counter, phase, other);
    }

    private void Note(ref int counter, string phase, Collider other)
    {
        counter++;
        events.Add($"{Time.StepCount}:{phase}:{other.Object.Name}");
        react?.Invoke(this, phase, other);
    }

    /// <summary>
    /// Compares the whole phase, so "begin" does not count "tbegin".
    /// </summary>
    public int Count(string phase) => events.Count(e => e.Split(':')[1] == phase);
}

/// <summary>Moves its body by a physics move every step, at a fixed velocity.</summary>
internal sealed class Mover : Component
{
    public Vector3 velocity;
    protected internal override void OnStep()
    {
        var body = Need<RigidBody>();
        // Starts from where the body is now, so distance lost to an obstacle is not made up later.
        body.MovePosition(body.position + velocity * Time.Delta);
    }
}

internal static class World
{
    public static HeadlessHost Host(Vector3? gravity = null)
    {
        var host = new HeadlessHost();
        Engine.Physics.Physics.Of(host.Game).Gravity = gravity ?? Vector3.Zero;
        return host;
    }

    /// <summary>
    /// Adds no RigidBody, so a box serves as fixed scenery or a zone.
    /// </summary>
    public static SceneObject Box(Game game, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = game.CreateObject(name);
        o.Position = position;
        o.Add<BoxCollider>(c => { c.size = size; c.isTrigger = trigger; });
        return o;
    }

    public static SceneObject Ball(Game game, string name, Vector3 position, float radius = 0.5f, Action<RigidBody>? body = null)
    {
        var o = game.CreateObject(name);
        o.Position = position;
        o.Add<SphereCollider>(c => c.radius = radius);
        // The action's type selects RigidBody as the component; the empty one leaves its defaults
        // alone.
        o.Add(body ?? (_ => { }));
        return o;
    }

    public static PhysicsLog Log(this SceneObject o) => o.Get<PhysicsLog>() ?? o.Add<PhysicsLog>();
}
