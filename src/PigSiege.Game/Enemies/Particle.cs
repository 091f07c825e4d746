using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>Removes its effect object 1.6 s after its first frame (each frame asks again; the earliest request wins).</summary>
public class Particle : Component
{
    public const float Lifetime = 1.6f;
    protected override void OnFrame() => Destroy(Object, Lifetime);
}
