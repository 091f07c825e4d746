#pragma warning disable CS8981 // the game's content names this component in lower case
using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;

namespace PigSiege.Building;

/// <summary>
/// The turret's head: while anything is inside its zone it turns to the nearest enemy marker in the
/// whole level and raises <see cref="shoot"/>, which stays up for the rest of the run.
/// </summary>
public class turretgun : Component, ITriggerListener
{
    public bool shoot;
    public SceneObject? shootpoint;

    [NotCopied] private readonly List<enemydetector> _markers = new();
    [NotCopied] private long _aimedAtStep = -1;

    // Every collider in the zone reports each step, and nothing moves between their reports: one aim does.
    public void OnTriggerStay(Collider other)
    {
        if (_aimedAtStep == Time.StepCount) return;
        _aimedAtStep = Time.StepCount;
        Aim();
    }

    /// <summary>Faces the nearest marked object (the first listed wins a tie); with none, nothing changes.</summary>
    public void Aim()
    {
        _markers.Clear();
        Game.FindAll(_markers);
        var from = this.Required(shootpoint, nameof(shootpoint)).Transform.Position;
        float best = float.PositiveInfinity;
        Vector3 nearest = default;
        foreach (var marker in _markers)
        {
            var at = marker.Transform.Position;
            float d = Vector3.Distance(at, from);
            if (!(d < best)) continue;
            best = d;
            nearest = at;
        }
        if (float.IsPositiveInfinity(best)) return;
        Face(nearest);
        shoot = true;
    }

    // Turned about the vertical only, so the shot line runs level at the head's height, through bodies.
    private void Face(Vector3 target)
    {
        var d = target - Transform.Position;
        d.Y = 0;
        if (!MathX.IsZero(d)) Transform.Rotation = MathX.LookRotation(d, MathX.Up);
    }
}
