namespace PigSiege.Engine;

/// <summary>Every frame points its object's <see cref="PathAgent"/> at the object carrying <see cref="targetTag"/>.</summary>
public sealed class DestinationSetter : Component
{
    public string targetTag = "Character";
    /// <summary>The agent to steer; the one on this object when left empty.</summary>
    public PathAgent? agent;

    protected internal override void OnFrame()
    {
        var target = NeedWithTag(targetTag);
        agent ??= Need<PathAgent>();
        agent.destination = target.Transform.Position;
    }
}
