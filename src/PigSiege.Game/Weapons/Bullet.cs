using System.Collections;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>A fired bullet: it lingers a moment after hitting something, and vanishes in effects.</summary>
public class Bullet : Component, IContactListener
{
    public float delayInSeconds;

    public void OnContactBegin(Contact contact)
    {
        if (contact.Tag != Tags.Bullet) StartRoutine(DestroyLater());
        if (contact.Tag == Tags.Particle) Destroy(Object);
    }

    private IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(delayInSeconds);
        Destroy(Object);
    }
}
