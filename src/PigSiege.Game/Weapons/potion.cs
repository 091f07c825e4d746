#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Weapons;

/// <summary>
/// A potion on the ground. The pig heals itself on touching it; the potion shows its burst, plays its
/// sound, hides, meets nothing more and is gone 1.35 s later.
/// </summary>
public class potion : Component, ITriggerListener
{
    public const float RemoveAfter = 1.35f;

    public void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Character) return;
        if (Object.ChildCount < 2) throw new MissingContentException($"not found: effect and model children of {Object}");
        Object.Child(0).Need<ParticleEffect>().Play();
        Need<SoundSource>().Play();
        Need<MeshRenderer>().Enabled = false;
        Object.Child(1).SetActive(false);
        // Used up: the pig stepping out and back in while it lingers drinks nothing more.
        Need<Collider>().Enabled = false;
        Destroy(Object, RemoveAfter);
    }
}
