using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>A placeholder test component: it holds a target, a player and a stick, and does nothing with them.</summary>
public class RotateAround : Component
{
#pragma warning disable IDE0052, CS0414, CS0169 // kept as the content's field; no behaviour reads it
    private Vector3 _target;
#pragma warning restore IDE0052, CS0414, CS0169
    public SceneObject? player;
    public Joystick? joystick;
}
