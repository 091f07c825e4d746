namespace PigSiege.Engine.Core;

/// <summary>Engine work done in each physics step after the components' step callbacks (physics, agents).</summary>
public interface IStepSystem
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }
    void Step(float stepLength);
}

/// <summary>Engine work done each frame after the after-frame callbacks (animation, particles, sound, UI).</summary>
public interface IFrameSystem
{
    int Order { get; }
    void Frame(float delta);
}

/// <summary>A service told at the end of every frame how much real time it took (an autosave timer, say).</summary>
public interface IFrameEndService
{
    void FrameEnded(float realDelta);
}
