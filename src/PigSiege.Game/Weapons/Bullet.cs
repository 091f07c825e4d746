using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>A fired bullet: it lingers a moment after hitting something, and vanishes in effects.</summary>
public class Bullet : Component, IContactListener
{
    public float delayInSeconds;

    public void OnContactBegin(Contact contact)
    {
        // A timed removal ends at the same frame's end a waiting routine would, without making one per hit.
        if (contact.Tag != Tags.Bullet) Destroy(Object, delayInSeconds);
        if (contact.Tag == Tags.Particle) Destroy(Object);
    }
}
