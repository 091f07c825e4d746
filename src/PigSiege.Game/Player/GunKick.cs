using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Player;

/// <summary>
/// On the pig: each shot of the gun held (its ammunition going down) kicks the gun's drawn model back
/// for a moment, and the shotgun's blast shakes the view. The kick moves the meshes' offsets, not the
/// gun, so aiming and the shots' paths are untouched.
/// </summary>
public class GunKick : Component
{
    public float distance = 0.9f;
    public float seconds = 0.09f;
    public ViewShake? shake;

    [NotCopied] private GunProperties? _gun;
    [NotCopied] private int _ammo;
    [NotCopied] private float _left;
    [NotCopied] private readonly List<MeshRenderer> _meshes = new();
    [NotCopied] private readonly List<Vector3> _rest = new();

    /// <summary>How far back the held gun's meshes are drawn now.</summary>
    public float Kick => seconds > 0 ? distance * _left / seconds : 0;

    protected override void OnFrame()
    {
        var gun = FindWithTag(Tags.Gun)?.Get<GunProperties>();
        if (gun != _gun)
        {
            Settle();
            _gun = gun;
            _ammo = gun?.ammo ?? 0;
            _meshes.Clear();
            _rest.Clear();
            gun?.Object.GetAllInChildren(_meshes);
            foreach (var m in _meshes) _rest.Add(m.offset);
        }
        if (gun is null) return;
        if (gun.ammo < _ammo && Time.Scale > 0)
        {
            _left = seconds;
            if (gun.Doublebarrel) shake?.Kick();
        }
        _ammo = gun.ammo;
        _left = MathF.Max(0, _left - Time.Delta);
        Place(Kick);
    }

    private void Place(float back)
    {
        if (_gun is null) return;
        var world = -_gun.Transform.Forward * back;
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (m.Object.IsDestroyed) continue;
            // The offset is in the mesh object's own turned and scaled space: the same world push for every part.
            var local = Vector3.Transform(world, Quaternion.Inverse(m.Transform.Rotation));
            var scale = m.Transform.LossyScale;
            m.offset = _rest[i] + new Vector3(local.X / NonZero(scale.X), local.Y / NonZero(scale.Y), local.Z / NonZero(scale.Z));
        }
    }

    private static float NonZero(float s) => MathF.Abs(s) > 1e-4f ? s : 1;

    private void Settle()
    {
        _left = 0;
        Place(0);
    }
}
