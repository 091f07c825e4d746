using System.Diagnostics;

namespace PigSiege.Engine;

/// <summary>
/// Where the loop's time goes, for benchmarks: ticks spent in each phase and each engine system, and
/// the longest physics step with its callbacks. Off unless a profile is set on the game.
/// </summary>
public sealed class LoopProfile
{
    public long StepComponentTicks;
    public long FrameComponentTicks;
    public long RoutineTicks;
    public long AfterFrameTicks;
    public long EndOfFrameTicks;
    public long MaxStepTicks;
    public long Steps;
    public long Frames;
    public readonly Dictionary<string, long> SystemTicks = new(StringComparer.Ordinal);

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    internal void AddSystem(object system, long ticks)
    {
        var name = system.GetType().Name;
        SystemTicks[name] = SystemTicks.GetValueOrDefault(name) + ticks;
    }

    public void Reset()
    {
        StepComponentTicks = FrameComponentTicks = RoutineTicks = AfterFrameTicks = EndOfFrameTicks = MaxStepTicks = Steps = Frames = 0;
        SystemTicks.Clear();
    }
}
