using System.Diagnostics;

namespace PigSiege.Engine;

/// <summary>The frame loop: the one place that decides in which order everything runs.</summary>
public sealed partial class Game
{
    /// <summary>Most physics steps one frame may run; the backlog beyond it is dropped so a slow frame cannot spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Scene loading and asynchronous work finished since the last frame.</summary>
    public event Action? FrameEnded;

    /// <summary>When set, the loop records where its time goes.</summary>
    public LoopProfile? Profile { get; set; }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> wall seconds:
    /// 1. components created since the last frame start;
    /// 2. the physics steps that are due (each: step callbacks, engine step systems such as physics
    ///    and agents with their contact callbacks, then routines waiting for a step);
    /// 3. frame callbacks; 4. routines (next frame, seconds, conditions); 5. after-frame callbacks;
    /// 6. engine frame systems (animation, particles, sound, UI); 7. destruction and scene changes.
    /// The immediate-interface pass is run by the host when it draws (<see cref="RunInterface"/>).
    /// </summary>
    public void RunFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        realDelta = MathF.Min(realDelta, Time.MaxFrameDelta);
        Time.FrameCount++;
        Time.UnscaledDelta = realDelta;
        Time.RealTime += realDelta;
        float delta = realDelta * Time.Scale;

        RunStarts();

        Time.Accumulator += delta;
        int steps = 0;
        while (Time.Accumulator >= Time.StepLength - 1e-7 && Time.Scale > 0)
        {
            if (steps == MaxStepsPerFrame)
            {
                // Drop the backlog: game time slows down instead.
                delta = MathF.Max(0, delta - (float)Time.Accumulator);
                Time.Accumulator = 0;
                break;
            }
            Time.Accumulator -= Time.StepLength;
            RunStep();
            steps++;
        }

        Time.InStep = false;
        Time.Now = Time.FrameTime + delta;
        Time.FrameTime = Time.Now;
        Time.Delta = delta;

        var profile = Profile;
        long t0 = profile is null ? 0 : Stopwatch.GetTimestamp(), a0 = profile is null ? 0 : LoopProfile.Allocated();
        Dispatch(_frameList, Callback.Frame);
        long t1 = profile is null ? 0 : Stopwatch.GetTimestamp(), a1 = profile is null ? 0 : LoopProfile.Allocated();
        Routines.RunFrame();
        long t2 = profile is null ? 0 : Stopwatch.GetTimestamp(), a2 = profile is null ? 0 : LoopProfile.Allocated();
        Dispatch(_afterFrameList, Callback.AfterFrame);
        long t3 = profile is null ? 0 : Stopwatch.GetTimestamp(), a3 = profile is null ? 0 : LoopProfile.Allocated();
        foreach (var system in _frameSystems)
        {
            long s0 = profile is null ? 0 : Stopwatch.GetTimestamp(), b0 = profile is null ? 0 : LoopProfile.Allocated();
            RunSystem(system, delta);
            if (profile is not null) profile.AddSystem(system, Stopwatch.GetTimestamp() - s0, LoopProfile.Allocated() - b0);
        }
        long t4 = profile is null ? 0 : Stopwatch.GetTimestamp(), a4 = profile is null ? 0 : LoopProfile.Allocated();

        ProcessDestroys();
        Scenes.ApplyPending();
        CompactLists();
        Prefs.Tick(realDelta);
        FrameEnded?.Invoke();
        if (profile is not null)
        {
            profile.Frames++;
            profile.FrameComponentTicks += t1 - t0;
            profile.RoutineTicks += t2 - t1;
            profile.AfterFrameTicks += t3 - t2;
            profile.EndOfFrameTicks += Stopwatch.GetTimestamp() - t4;
            profile.AddAllocated("frame", a1 - a0);
            profile.AddAllocated("routines", a2 - a1);
            profile.AddAllocated("after-frame", a3 - a2);
            profile.AddAllocated("end", LoopProfile.Allocated() - a4);
        }
    }

    private void RunStep()
    {
        var profile = Profile;
        long start = profile is null ? 0 : Stopwatch.GetTimestamp(), startBytes = profile is null ? 0 : LoopProfile.Allocated();
        RunStarts();
        Time.InStep = true;
        Time.StepCount++;
        Time.Delta = Time.StepLength;
        _stepTime += Time.StepLength;
        Time.Now = _stepTime;
        Dispatch(_stepList, Callback.Step);
        long components = profile is null ? 0 : Stopwatch.GetTimestamp();
        if (profile is not null)
        {
            profile.StepComponentTicks += components - start;
            profile.AddAllocated("step", LoopProfile.Allocated() - startBytes);
        }
        foreach (var system in _stepSystems)
        {
            long s0 = profile is null ? 0 : Stopwatch.GetTimestamp(), b0 = profile is null ? 0 : LoopProfile.Allocated();
            try { system.Step(Time.StepLength); }
            catch (Exception ex) { Log.Once(LogLevel.Error, "system:" + system.GetType().Name + ex.Message, $"{system.GetType().Name} step failed: {ex}"); }
            if (profile is not null) profile.AddSystem(system, Stopwatch.GetTimestamp() - s0, LoopProfile.Allocated() - b0);
        }
        Routines.RunStep();
        Time.InStep = false;
        if (profile is not null)
        {
            profile.Steps++;
            long ticks = Stopwatch.GetTimestamp() - start;
            profile.MaxStepTicks = Math.Max(profile.MaxStepTicks, ticks);
            if (profile.KeepSteps) profile.StepTicks.Add(ticks);
        }
    }

    // Game time of the last physics step; frame time runs ahead of it by less than one step.
    private double _stepTime;

    private void RunSystem(IFrameSystem system, float delta)
    {
        try { system.Frame(delta); }
        catch (Exception ex) { Log.Once(LogLevel.Error, "system:" + system.GetType().Name + ex.Message, $"{system.GetType().Name} frame failed: {ex}"); }
    }

    /// <summary>The immediate-interface pass, once per drawn frame, after the frame's work.</summary>
    public void RunInterface() => Dispatch(_interfaceList, Callback.Interface);

    private void Dispatch(List<Component> list, Callback kind)
    {
        // Components added during the pass wait for the next one.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsStarted || !c.Enabled || c.IsDestroyed || !c.Object.IsLive) continue;
            if (Profile is { PerComponent: true } p)
            {
                long before = LoopProfile.Allocated(), t = Stopwatch.GetTimestamp();
                Call(c, kind);
                p.AddComponent(c.GetType(), CallbackNames[(int)kind], LoopProfile.Allocated() - before, Stopwatch.GetTimestamp() - t);
                continue;
            }
            Call(c, kind);
        }
    }

    internal enum Callback { Created, Started, Enabled, Disabled, Frame, AfterFrame, Step, Interface, Destroyed }

    private static readonly string[] CallbackNames =
        ["created", "started", "enabled", "disabled", "frame", "after-frame", "step", "interface", "destroyed"];

    internal void Call(Component c, Callback kind)
    {
        try
        {
            switch (kind)
            {
                case Callback.Created: c.OnCreated(); break;
                case Callback.Started: c.OnStarted(); break;
                case Callback.Enabled: c.OnEnabled(); break;
                case Callback.Disabled: c.OnDisabled(); break;
                case Callback.Frame: c.OnFrame(); break;
                case Callback.AfterFrame: c.OnAfterFrame(); break;
                case Callback.Step: c.OnStep(); break;
                case Callback.Interface: c.OnInterface(Gui); break;
                case Callback.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            ReportFailure(c, CallbackNames[(int)kind], ex);
        }
    }

    public enum ContactPhase { Begin, Stay, End }

    /// <summary>Tells every enabled component of <paramref name="target"/> that handles contacts about one.</summary>
    public void SendContact(SceneObject target, ContactPhase phase, in Contact contact) => Send(target, phase, contact, null);

    /// <summary>Tells every enabled component of <paramref name="target"/> that handles triggers about an overlap.</summary>
    public void SendTrigger(SceneObject target, ContactPhase phase, Collider other) => Send(target, phase, default, other);

    private static readonly string[] ContactNames = ["contact", "contact-stay", "contact-end"];
    private static readonly string[] TriggerNames = ["trigger", "trigger-stay", "trigger-end"];

    /// <summary>A contact when <paramref name="trigger"/> is null, else a trigger overlap with it.</summary>
    private void Send(SceneObject target, ContactPhase phase, in Contact contact, Collider? trigger)
    {
        if (target.IsDestroyed) return;
        // Only components that handle this callback hear it: a body's colliders, sounds and agents do not.
        var wanted = (CallbackMask)((int)(trigger is null ? CallbackMask.ContactBegin : CallbackMask.TriggerBegin) << (int)phase);
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Mask & wanted) == 0 || !c.IsCreated || c.IsDestroyed || !c.Enabled) continue;
            long t0 = Profile is { PerComponent: true } ? Stopwatch.GetTimestamp() : 0;
            try
            {
                if (trigger is null)
                {
                    if (phase == ContactPhase.Begin) c.OnContactBegin(contact);
                    else if (phase == ContactPhase.Stay) c.OnContactStay(contact);
                    else c.OnContactEnd(contact);
                }
                else if (phase == ContactPhase.Begin) c.OnTriggerBegin(trigger);
                else if (phase == ContactPhase.Stay) c.OnTriggerStay(trigger);
                else c.OnTriggerEnd(trigger);
            }
            catch (Exception ex)
            {
                ReportFailure(c, (trigger is null ? ContactNames : TriggerNames)[(int)phase], ex);
            }
            if (t0 != 0) Profile!.AddComponent(c.GetType(), (trigger is null ? ContactNames : TriggerNames)[(int)phase], 0, Stopwatch.GetTimestamp() - t0);
        }
    }
}
