using PigSiege.Engine;

namespace PigSiege.Weapons;

/// <summary>A pickup left lying is gone after <see cref="seconds"/>, so an untended field does not fill up.</summary>
public class PickupLifetime : Component
{
    public float seconds = 40f;

    protected override void OnStarted() => Destroy(Object, seconds);
}
