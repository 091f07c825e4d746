using System.Numerics;

namespace PigSiege.Player;

/// <summary>
/// Notices when the pig is not getting where it is pushed: over the last <see cref="Window"/> seconds
/// its movement along the direction it was pushed in fell below <see cref="Progress"/> of what its
/// speed would give. A pig that has stopped is stalled, and so is one sliding along a wall at a slant
/// (it moves, but mostly sideways to where it wants to go).
/// </summary>
public sealed class StallWatch
{
    public float Window { get; set; } = 0.5f;
    public float Progress { get; set; } = 0.45f;

    private readonly Queue<(double T, Vector3 P, Vector3 Want, float Speed)> _samples = new();

    public bool Stalled { get; private set; }

    /// <summary>One sample: the time, where the pig is, the direction it is pushed in (zero when not) and its running speed.</summary>
    public bool Feed(double time, Vector3 position, Vector3 wanted, float speed)
    {
        var want = new Vector3(wanted.X, 0, wanted.Z);
        if (want.LengthSquared() < 1e-8f || speed <= 0)
        {
            _samples.Clear();
            return Stalled = false;
        }
        _samples.Enqueue((time, position, Vector3.Normalize(want), speed));
        while (_samples.Count > 1 && _samples.Peek().T < time - Window) _samples.Dequeue();
        var first = _samples.Peek();
        double span = time - first.T;
        if (span < Window * 0.8) return Stalled = false;
        var mean = Vector3.Zero;
        float meanSpeed = 0;
        foreach (var s in _samples) { mean += s.Want; meanSpeed += s.Speed; }
        meanSpeed /= _samples.Count;
        // Pushed in changing directions (fleeing round a crowd) is not a stall; only a steady push counts.
        if (mean.Length() < _samples.Count * 0.7f) return Stalled = false;
        mean = Vector3.Normalize(mean);
        var moved = position - first.P;
        float along = Vector3.Dot(new Vector3(moved.X, 0, moved.Z), mean);
        return Stalled = along < Progress * meanSpeed * (float)span;
    }

    public void Reset()
    {
        _samples.Clear();
        Stalled = false;
    }
}
