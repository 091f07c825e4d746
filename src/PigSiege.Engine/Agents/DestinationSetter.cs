using PigSiege.Engine.Core;

namespace PigSiege.Engine.Agents;

/// <summary>Every frame points its object's <see cref="PathAgent"/> at the object carrying <see cref="targetTag"/>.</summary>
public sealed class DestinationSetter : Component
{
    public string targetTag = "Character";
    /// <summary>The agent to steer; the one on this object when left empty.</summary>
    public PathAgent? agent;

    // A copy made during a frame takes physics steps before its first frame: aimed only then, its first
    // path query would lead wherever the template's destination points.
    protected internal override void OnCreated()
    {
        agent ??= Get<PathAgent>();
        if (agent is not null && FindWithTag(targetTag) is { } target) agent.destination = target.Transform.Position;
    }

    protected internal override void OnFrame()
    {
        var target = NeedWithTag(targetTag);
        agent ??= Need<PathAgent>();
        agent.destination = target.Transform.Position;
    }
}
