using System.Diagnostics.CodeAnalysis;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Physics;

/// <summary>Hands contacts and trigger overlaps to the listening components of an object, once per game.</summary>
internal sealed class ContactDispatch(Game game)
{
    private static readonly string[] ContactNames = ["contact", "contact-stay", "contact-end"];
    private static readonly string[] TriggerNames = ["trigger", "trigger-stay", "trigger-end"];

    public static ContactDispatch Of(Game game) => game.Part(static g => new ContactDispatch(g));

    /// <summary>While a trigger callback runs, the receiving side's collider in the overlap, or null when the report did not say.</summary>
    public Collider? TriggerSelf { get; private set; }

    public void SendContact(SceneObject target, ContactPhase phase, in Contact contact) => Send(target, phase, contact, null);

    public void SendTrigger(SceneObject target, ContactPhase phase, Collider other, Collider? self)
    {
        var outer = TriggerSelf;
        TriggerSelf = self;
        try { Send(target, phase, default, other); }
        finally { TriggerSelf = outer; }
    }

    /// <summary>A contact when <paramref name="trigger"/> is null, else a trigger overlap with it.</summary>
    // Which components hear these was read from the listener interfaces by reflection: their methods are kept
    // for it when the game is compiled natively.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicMethods, typeof(IContactListener))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicMethods, typeof(ITriggerListener))]
    private void Send(SceneObject target, ContactPhase phase, in Contact contact, Collider? trigger)
    {
        if (target.IsDestroyed) return;
        // Only components that handle this callback hear it: a body's colliders, sounds and agents do not.
        var wanted = (CallbackMask)(1 << ((trigger is null ? IContactListener.FirstBit : ITriggerListener.FirstBit) + (int)phase));
        var perComponent = game.Profile is { PerComponent: true } p ? p : null;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Mask & wanted) == 0 || !c.IsCreated || c.IsDestroyed || !c.Enabled) continue;
            var scope = ProfileScope.Start(perComponent);
            try
            {
                if (trigger is null)
                {
                    var l = (IContactListener)c;
                    if (phase == ContactPhase.Begin) l.OnContactBegin(contact);
                    else if (phase == ContactPhase.Stay) l.OnContactStay(contact);
                    else l.OnContactEnd(contact);
                }
                else
                {
                    var l = (ITriggerListener)c;
                    if (phase == ContactPhase.Begin) l.OnTriggerBegin(trigger);
                    else if (phase == ContactPhase.Stay) l.OnTriggerStay(trigger);
                    else l.OnTriggerEnd(trigger);
                }
            }
            catch (Exception ex)
            {
                game.ReportFailure(c, (trigger is null ? ContactNames : TriggerNames)[(int)phase], ex);
            }
            if (perComponent is not null) scope.End(c.GetType(), (trigger is null ? ContactNames : TriggerNames)[(int)phase]);
        }
    }
}
