#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Weapons;

/// <summary>Endless pistol ammunition: an empty pistol is refilled within one physics step.</summary>
public class pistolinfiniteammo : Component
{
    public SceneObject? Gun;

    public const int Refill = 50000;

    protected override void OnStep()
    {
        var props = this.Required(Gun, nameof(Gun)).Need<GunProperties>();
        // Exactly empty only: a negative count is left as it is.
        if (props.ammo == 0) props.ammo += Refill;
    }
}
