using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Weapons;

namespace PigSiege.Player;

/// <summary>
/// The nearest pickup worth walking to with no enemy near it, for the autopilots. The kinds are tried in
/// one fixed order (refills, money boxes, wall pickups, potions) so that a tie goes the same way every run.
/// </summary>
internal sealed class PickupSearch
{
    private readonly List<RefillPickup> _refills = new();
    private readonly List<moneybox> _boxes = new();
    private readonly List<Building.wallobj> _walls = new();
    private readonly List<potion> _potions = new();
    private IReadOnlyList<Vector3> _enemies = [];
    private Vector3 _at;
    private float _clearance;
    private float _bestDist;
    private Vector3? _best;

    /// <summary>The nearest live pickup closer than <paramref name="reach"/> with no enemy within <paramref name="clearance"/> of it; null when none.</summary>
    public Vector3? Nearest(Game game, Vector3 at, float reach, IReadOnlyList<Vector3> enemies, float clearance, bool wallPickups, bool hurt)
    {
        _at = at;
        _enemies = enemies;
        _clearance = clearance;
        _bestDist = reach;
        _best = null;
        _refills.Clear();
        game.FindAll(_refills);
        foreach (var r in _refills)
            if (r.SlotName is null || game.Find(r.SlotName)?.Get<Uzi>() is { can: true }) Consider(r.Object);
        _boxes.Clear();
        game.FindAll(_boxes);
        foreach (var b in _boxes) Consider(b.Object);
        if (wallPickups)
        {
            _walls.Clear();
            game.FindAll(_walls);
            foreach (var w in _walls) Consider(w.Object);
        }
        if (hurt)
        {
            _potions.Clear();
            game.FindAll(_potions);
            foreach (var p in _potions) Consider(p.Object);
        }
        _enemies = [];
        return _best;
    }

    private void Consider(SceneObject o)
    {
        if (!o.IsLive) return;
        var p = o.Transform.Position;
        float d = Flat(p - _at).Length();
        if (d >= _bestDist) return;
        foreach (var e in _enemies)
            if (Flat(e - p).Length() < _clearance) return;
        _best = p;
        _bestDist = d;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
