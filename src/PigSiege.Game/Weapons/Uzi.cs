using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>
/// A weapon slot: one gun's button in the slot row. Locked until the run score unlocks it; pressing an
/// unlocked slot makes its gun the current gun and highlights the slot. One component type serves
/// every gun slot, not only the uzi's.
/// </summary>
public class Uzi : Component
{
    public bool can;
    public SceneObject? GunImage;
    public SceneObject? Gun;
    public Image?[] Buttons = [];
    public Label? ammotxt;
    public Label? ptsneededtxt;
    public int ammo;
    public SoundSource? audiosource;

    public const float MountScale = 0.6f;
    /// <summary>The highlight of the current slot: pure green.</summary>
    public static readonly Color Selected = new(0, 1, 0, 1);

    protected override void OnStarted() => Equip();

    /// <summary>The slot's equip action: its button, its number key and the gamepad's shoulders all come here.</summary>
    public void Equip()
    {
        if (!can) return;
        NeedWithTag(Tags.Gun).SetActive(false);
        var gun = this.Required(Gun, nameof(Gun));
        gun.SetActive(true);
        this.Required(audiosource, nameof(audiosource)).Play();
        var mount = NeedWithTag(Tags.PlayerLoc);
        gun.Transform.SetParent(mount.Transform, keepWorldPosition: true);
        gun.Transform.LocalScale = new Vector3(MountScale);
        gun.Transform.Position = mount.Transform.Position;
        gun.Transform.Rotation = mount.Transform.Rotation;
        foreach (var image in Buttons)
            if (image is not null) image.color = Color.White;
        Need<Image>().color = Selected;
    }

    protected override void OnStep()
    {
        if (!can) return;
        // Once unlocked, the lock and its label go; after the first time there is nothing left to remove.
        if (GunImage is { IsDestroyed: false }) Destroy(GunImage);
        if (ptsneededtxt is { } label && !Refs.IsGone(label)) Game.Destroy(label);
        GunImage = null;
        ptsneededtxt = null;
    }
}
