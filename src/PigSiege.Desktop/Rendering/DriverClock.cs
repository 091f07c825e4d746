using System.Diagnostics;

namespace PigSiege.Desktop.Rendering;

/// <summary>
/// Adds up the time spent inside raylib's drawing calls (and so in the GL driver), so a frame's time can be
/// split into the driver's share and ours. A pair of timestamp reads per draw costs far less than the draw.
/// </summary>
public sealed class DriverClock
{
    private long _started;

    /// <summary>Stopwatch ticks spent in the driver since the last <see cref="Reset"/>.</summary>
    public long Ticks { get; private set; }

    public void Reset() => Ticks = 0;

    public void Start() => _started = Stopwatch.GetTimestamp();

    public void Stop() => Ticks += Stopwatch.GetTimestamp() - _started;

    public double Milliseconds => Ticks * 1000.0 / Stopwatch.Frequency;
}
