/*
 * Replaces the held gun on a button click: the old one is destroyed, and a copy of the template is
 * attached to the pig and moved onto the gun mount.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>A gun button that replaces the current gun by a fresh copy of a gun template.</summary>
public class TransformGun : Component
{
    public Button? yourButton;
    public SceneObject? gun;

    public const float MountScale = 0.4f;

    protected override void OnStarted() => this.Required(yourButton, nameof(yourButton)).onClick.AddListener(TaskOnClick);

    public void TaskOnClick()
    {
        Destroy(NeedWithTag(Tags.Gun));
        var template = this.Required(gun, nameof(gun));
        var copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        copy.Transform.SetParent(NeedWithTag(Tags.Character).Transform, keepWorldPosition: true);
        var at = Need(Names.GunLoc).Transform;
        // Set after parenting, so the 0.4 scale is relative to the pig.
        copy.Transform.Position = at.Position;
        copy.Transform.LocalScale = new Vector3(MountScale);
        copy.Transform.Rotation = at.Rotation;
    }
}
