using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>Keeps the camera at a fixed offset from the pig, without turning it.</summary>
public class RotationCamera : Component
{
    public SceneObject? target;
    public Vector3 Alldist;

    protected override void OnFrame()
    {
        if (target is null || target.IsDestroyed)
        {
            if (FindWithTag(Tags.Character) is { } pig) target = pig;
        }
        if (target is { IsDestroyed: false })
            Transform.Position = target.Transform.Position + Alldist;
    }
}
