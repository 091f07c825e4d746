#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>Removes its effect object 2 s after its first physics step, the same way as <see cref="Particle"/>.</summary>
public class destroyeffect : Component
{
    public const float Lifetime = 2f;
    protected override void OnStep() => Destroy(Object, Lifetime);
}
