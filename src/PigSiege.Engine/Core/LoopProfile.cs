using System.Diagnostics;

namespace PigSiege.Engine.Core;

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
    /// <summary>Every step's ticks, when <see cref="KeepSteps"/> is set.</summary>
    public readonly List<long> StepTicks = new();
    public bool KeepSteps;
    public long Steps;
    public long Frames;
    /// <summary>Also counts allocations per component type and callback (slow; for finding them).</summary>
    public bool PerComponent;
    public readonly Dictionary<string, long> SystemTicks = new(StringComparer.Ordinal);
    /// <summary>Bytes allocated on the main thread per phase ("step", "frame", "routines", "after-frame", "end") and per system.</summary>
    public readonly Dictionary<string, long> AllocatedBytes = new(StringComparer.Ordinal);

    internal static long Allocated() => GC.GetAllocatedBytesForCurrentThread();

    private readonly Dictionary<(Type, string), (long Bytes, long Ticks)> _components = new();

    internal void AddComponent(Type type, string callback, long bytes, long ticks)
    {
        var (b, t) = _components.GetValueOrDefault((type, callback));
        _components[(type, callback)] = (b + bytes, t + ticks);
    }

    /// <summary>With <see cref="PerComponent"/>: bytes allocated and ticks spent by each component type's callbacks.</summary>
    public IEnumerable<(string Name, long Bytes, long Ticks)> ComponentCosts =>
        _components.Select(kv => ($"{kv.Key.Item1.Name}.{kv.Key.Item2}", kv.Value.Bytes, kv.Value.Ticks));

    internal void AddAllocated(string phase, long bytes) => AllocatedBytes[phase] = AllocatedBytes.GetValueOrDefault(phase) + bytes;

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    internal void AddSystem(object system, long ticks, long bytes)
    {
        var name = system.GetType().Name;
        SystemTicks[name] = SystemTicks.GetValueOrDefault(name) + ticks;
        AddAllocated(name, bytes);
    }

    internal void AddPhase(LoopPhase phase, long ticks, long bytes)
    {
        switch (phase)
        {
            case LoopPhase.StepCallbacks: StepComponentTicks += ticks; AddAllocated("step", bytes); break;
            case LoopPhase.FrameCallbacks: FrameComponentTicks += ticks; AddAllocated("frame", bytes); break;
            case LoopPhase.Routines: RoutineTicks += ticks; AddAllocated("routines", bytes); break;
            case LoopPhase.AfterFrameCallbacks: AfterFrameTicks += ticks; AddAllocated("after-frame", bytes); break;
            case LoopPhase.EndOfFrame: EndOfFrameTicks += ticks; AddAllocated("end", bytes); Frames++; break;
        }
    }

    internal void AddStep(long ticks)
    {
        Steps++;
        MaxStepTicks = Math.Max(MaxStepTicks, ticks);
        if (KeepSteps) StepTicks.Add(ticks);
    }

    public void Reset()
    {
        StepComponentTicks = FrameComponentTicks = RoutineTicks = AfterFrameTicks = EndOfFrameTicks = MaxStepTicks = Steps = Frames = 0;
        SystemTicks.Clear();
        StepTicks.Clear();
        AllocatedBytes.Clear();
        _components.Clear();
    }
}

/// <summary>The parts of a frame a <see cref="LoopProfile"/> times; the end of the frame counts the frame.</summary>
internal enum LoopPhase { StepCallbacks, FrameCallbacks, Routines, AfterFrameCallbacks, EndOfFrame }

/// <summary>
/// Times one stretch of the loop (a phase, a system, a component's callback, a whole step) into the
/// game's profile, with the bytes it allocated. Without a profile it reads no clock and records nothing.
/// </summary>
internal readonly struct ProfileScope
{
    private readonly LoopProfile? _profile;
    private readonly long _ticks;
    private readonly long _bytes;

    private ProfileScope(LoopProfile profile)
    {
        _profile = profile;
        _ticks = Stopwatch.GetTimestamp();
        _bytes = LoopProfile.Allocated();
    }

    public static ProfileScope Start(LoopProfile? profile) => profile is null ? default : new ProfileScope(profile);

    /// <summary>Ends a phase and starts the one after it.</summary>
    public ProfileScope Next(LoopPhase ended)
    {
        End(ended);
        return Start(_profile);
    }

    public void End(LoopPhase phase) => _profile?.AddPhase(phase, Stopwatch.GetTimestamp() - _ticks, LoopProfile.Allocated() - _bytes);

    public void End(object system) => _profile?.AddSystem(system, Stopwatch.GetTimestamp() - _ticks, LoopProfile.Allocated() - _bytes);

    public void End(Type component, string callback) =>
        _profile?.AddComponent(component, callback, LoopProfile.Allocated() - _bytes, Stopwatch.GetTimestamp() - _ticks);

    /// <summary>Ends a whole physics step.</summary>
    public void EndStep() => _profile?.AddStep(Stopwatch.GetTimestamp() - _ticks);
}
