/*
 * Provides small components that the engine tests attach to scene objects to see what the loop
 * does to them. Recorder writes labelled entries, Thrower and Counter keep tallies, Holder carries
 * the kinds of field that copying must handle, and Waiter offers a routine with three kinds of
 * wait. The loop drives the callbacks, and the tests read the public fields afterwards.
 */
using System.Collections;

namespace PigSiege.Engine.Tests.Core;

/// <summary>Records every callback it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Tests replace this with one list shared by several recorders, so entries from different
    /// objects fall in call order.
    /// </summary>
    public List<string> journal = new();
    public string label = "";

    protected internal override void OnCreated() => journal.Add($"{label}:created");
    protected internal override void OnStarted() => journal.Add($"{label}:started");
    protected internal override void OnEnabled() => journal.Add($"{label}:enabled");
    protected internal override void OnDisabled() => journal.Add($"{label}:disabled");
    protected internal override void OnFrame() => journal.Add($"{label}:frame");
    protected internal override void OnAfterFrame() => journal.Add($"{label}:after");
    protected internal override void OnStep() => journal.Add($"{label}:step");
    protected internal override void OnDestroyed() => journal.Add($"{label}:destroyed");
}

internal sealed class Holder : Component
{
    public SceneObject? inside;
    public SceneObject? outside;
    public Holder? sibling;
    public int[] numbers = [1, 2, 3];
    public List<SceneObject> list = new();
    public float speed = 1;
    [NotCopied] public int runtimeCache;
}

internal sealed class Thrower : Component
{
    public int frames;
    protected internal override void OnFrame()
    {
        // Counts before throwing, so the tally shows that the callback keeps being called after a
        // failure.
        frames++;
        throw new MissingContentException("not found: DropRate/Scores");
    }
}

internal sealed class Counter : Component
{
    public int frames;
    public int steps;
    protected internal override void OnFrame() => frames++;
    protected internal override void OnStep() => steps++;
}

internal sealed class Waiter : Component
{
    public List<string> marks = new();
    public IEnumerator Body(float seconds)
    {
        marks.Add("begin");
        yield return Wait.Seconds(seconds);
        marks.Add("after-seconds");
        yield return null;
        marks.Add("next-frame");
        yield return Wait.NextStep;
        marks.Add("after-step");
    }
}
