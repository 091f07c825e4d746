using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>Removes its effect object 1.6 s after its first frame (each frame asks again; the earliest request wins).</summary>
public class Particle : Component
{
    public const float Lifetime = 1.6f;
    protected override void OnFrame() => Destroy(Object, Lifetime);
}

/// <summary>Removes its effect object 2 s after its first physics step, the same way.</summary>
public class destroyeffect : Component
{
    public const float Lifetime = 2f;
    protected override void OnStep() => Destroy(Object, Lifetime);
}
