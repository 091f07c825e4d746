using PigSiege.Engine.Core;

namespace PigSiege.Engine.Physics;

/// <summary>Contacts and trigger overlaps told to an object's components, reached as members of the game.</summary>
public static class GameContacts
{
    extension(Game game)
    {
        /// <summary>Tells every enabled component of <paramref name="target"/> that handles contacts about one.</summary>
        public void SendContact(SceneObject target, ContactPhase phase, in Contact contact) =>
            ContactDispatch.Of(game).SendContact(target, phase, contact);

        /// <summary>
        /// Tells every enabled component of <paramref name="target"/> that handles triggers about an overlap of
        /// <paramref name="other"/> with <paramref name="self"/>, the target's side (null when not known).
        /// </summary>
        public void SendTrigger(SceneObject target, ContactPhase phase, Collider other, Collider? self = null) =>
            ContactDispatch.Of(game).SendTrigger(target, phase, other, self);

        /// <summary>
        /// While a trigger callback runs, the receiving side's collider in the overlap, or null when the report
        /// did not say. A body hears the overlaps of the colliders below it too: then it is that child's collider.
        /// </summary>
        public Collider? TriggerSelf => ContactDispatch.Of(game).TriggerSelf;
    }
}
