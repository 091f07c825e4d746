using PigSiege.Engine;

namespace PigSiege.Weapons;

/// <summary>One gun's tuning and its ammunition; the current gun is the active object tagged "gun".</summary>
public class GunProperties : Component
{
    public SceneObject? ShootFX;
    public SceneObject? SmokeFX;
    public SceneObject? bullet;
    public float delayInSeconds;
    public float bulletForce;
    public int ammo;
    public int addAmmo;
    public int damage;
    public Label? text;
    public SceneObject? Gun;
    public bool Doublebarrel;

    protected override void OnFrame()
    {
        this.Required(text, nameof(text)).SetNumber(ammo);
    }
}
