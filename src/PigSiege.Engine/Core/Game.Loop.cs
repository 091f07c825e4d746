using PigSiege.Engine.Physics;

namespace PigSiege.Engine.Core;

/// <summary>The frame loop: the one place that decides in which order everything runs.</summary>
public sealed partial class Game
{
    /// <summary>Most physics steps one frame may run; the backlog beyond it is dropped so a slow frame cannot spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Scene loading and asynchronous work finished since the last frame.</summary>
    public event Action? FrameEnded;

    /// <summary>A frame is about to run: the state the previous frame and its interface pass left is complete.</summary>
    public event Action? FrameStarting;

    /// <summary>When set, the loop records where its time goes.</summary>
    public LoopProfile? Profile { get; set; }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> wall seconds:
    /// 1. components created since the last frame start;
    /// 2. the physics steps that are due (each: step callbacks, engine step systems such as physics
    ///    and agents with their contact callbacks, then routines waiting for a step);
    /// 3. frame callbacks; 4. routines (next frame, seconds, conditions); 5. after-frame callbacks;
    /// 6. engine frame systems (animation, particles, sound, UI); 7. destruction and scene changes.
    /// The immediate-interface pass is run by the host when it draws (the UI layer's <c>RunInterface</c>).
    /// </summary>
    public void RunFrame(float realDelta)
    {
        FrameStarting?.Invoke();
        realDelta = StartFrameClock(realDelta);
        RunStarts();
        float delta = RunDueSteps(realDelta * Time.Scale);
        EnterFrameTime(delta);

        var phase = ProfileScope.Start(Profile);
        Dispatch(_frameList, Callback.Frame);
        phase = phase.Next(LoopPhase.FrameCallbacks);
        Routines.RunFrame();
        phase = phase.Next(LoopPhase.Routines);
        Dispatch(_afterFrameList, Callback.AfterFrame);
        phase.End(LoopPhase.AfterFrameCallbacks);
        RunFrameSystems(delta);

        phase = ProfileScope.Start(Profile);
        ProcessDestroys();
        Scenes.ApplyPending();
        CompactLists();
        EndFrameServices(realDelta);
        FrameEnded?.Invoke();
        phase.End(LoopPhase.EndOfFrame);
    }

    /// <summary>A delta that is not a length of time counts as none; a long one is cut to the longest frame.</summary>
    private float StartFrameClock(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        realDelta = MathF.Min(realDelta, Time.MaxFrameDelta);
        Time.FrameCount++;
        Time.UnscaledDelta = realDelta;
        Time.RealTime += realDelta;
        return realDelta;
    }

    /// <summary>Runs the physics steps this frame's game time makes due; returns the game time the frame covers.</summary>
    private float RunDueSteps(float delta)
    {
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
        return delta;
    }

    private void EnterFrameTime(float delta)
    {
        Time.InStep = false;
        Time.Now = Time.FrameTime + delta;
        Time.FrameTime = Time.Now;
        Time.Delta = delta;
    }

    private void RunStep()
    {
        var step = ProfileScope.Start(Profile);
        RunStarts();
        Time.InStep = true;
        Time.StepCount++;
        Time.Delta = Time.StepLength;
        _stepTime += Time.StepLength;
        Time.Now = _stepTime;
        Dispatch(_stepList, Callback.Step);
        step.End(LoopPhase.StepCallbacks);
        RunStepSystems();
        Routines.RunStep();
        Time.InStep = false;
        step.EndStep();
    }

    private void RunStepSystems()
    {
        foreach (var system in _stepSystems)
        {
            var scope = ProfileScope.Start(Profile);
            try { system.Step(Time.StepLength); }
            catch (Exception ex) { Log.Once(LogLevel.Error, "system:" + system.GetType().Name + ex.Message, $"{system.GetType().Name} step failed: {ex}"); }
            scope.End(system);
        }
    }

    private void RunFrameSystems(float delta)
    {
        foreach (var system in _frameSystems)
        {
            var scope = ProfileScope.Start(Profile);
            try { system.Frame(delta); }
            catch (Exception ex) { Log.Once(LogLevel.Error, "system:" + system.GetType().Name + ex.Message, $"{system.GetType().Name} frame failed: {ex}"); }
            scope.End(system);
        }
    }

    // Game time of the last physics step; frame time runs ahead of it by less than one step.
    private double _stepTime;

    private void Dispatch(List<Component> list, Callback kind)
    {
        // Components added during the pass wait for the next one.
        int count = list.Count;
        var perComponent = Profile is { PerComponent: true } p ? p : null;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsStarted || !c.Enabled || c.IsDestroyed || !c.Object.IsLive) continue;
            if (perComponent is null)
            {
                Call(c, kind);
                continue;
            }
            var scope = ProfileScope.Start(perComponent);
            Call(c, kind);
            scope.End(c.GetType(), CallbackNames[(int)kind]);
        }
    }

    internal enum Callback { Created, Started, Enabled, Disabled, Frame, AfterFrame, Step, Destroyed }

    private static readonly string[] CallbackNames =
        ["created", "started", "enabled", "disabled", "frame", "after-frame", "step", "destroyed"];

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
                case Callback.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            ReportFailure(c, CallbackNames[(int)kind], ex);
        }
    }
}
