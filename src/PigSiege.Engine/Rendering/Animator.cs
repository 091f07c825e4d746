using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

public enum AnimatorParameterKind { Bool, Trigger }

/// <summary>A parameter the content defines on an animator, with its starting value.</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterKind Kind, bool Default = false);

/// <summary>
/// An animation controller: named bool and trigger parameters, and the procedural motions
/// (<see cref="AnimatorMotion"/> components on the same object) that play from them each frame. A
/// trigger stays set until a motion consumes it or it is reset. Using a parameter the content did not
/// define is logged once per animator and name, and otherwise ignored.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorParameter> parameters = new();
    /// <summary>Multiplies the time the motions advance by.</summary>
    public float speed = 1f;

    [NotCopied] private Dictionary<string, Slot>? _values;

    private sealed class Slot(AnimatorParameterKind kind, bool value)
    {
        public readonly AnimatorParameterKind Kind = kind;
        public bool Value = value;
    }

    public Animator DefineBool(string name, bool initial = false) => Define(new AnimatorParameter(name, AnimatorParameterKind.Bool, initial));

    public Animator DefineTrigger(string name) => Define(new AnimatorParameter(name, AnimatorParameterKind.Trigger));

    private Animator Define(AnimatorParameter p)
    {
        parameters.RemoveAll(x => x.Name == p.Name);
        parameters.Add(p);
        if (_values is not null) _values[p.Name] = new Slot(p.Kind, p.Default);
        return this;
    }

    public bool HasParameter(string name) => Values.ContainsKey(name);

    public void SetBool(string name, bool value)
    {
        var slot = Lookup(name, AnimatorParameterKind.Bool);
        if (slot is not null) slot.Value = value;
    }

    public bool GetBool(string name) => Lookup(name, AnimatorParameterKind.Bool)?.Value ?? false;

    public void SetTrigger(string name)
    {
        var slot = Lookup(name, AnimatorParameterKind.Trigger);
        if (slot is not null) slot.Value = true;
    }

    public void ResetTrigger(string name)
    {
        var slot = Lookup(name, AnimatorParameterKind.Trigger);
        if (slot is not null) slot.Value = false;
    }

    /// <summary>Whether the trigger is set, without consuming it.</summary>
    public bool IsTriggerSet(string name) => Lookup(name, AnimatorParameterKind.Trigger)?.Value ?? false;

    /// <summary>True once per <see cref="SetTrigger"/>: reads and clears the trigger.</summary>
    public bool ConsumeTrigger(string name)
    {
        var slot = Lookup(name, AnimatorParameterKind.Trigger);
        if (slot is null || !slot.Value) return false;
        slot.Value = false;
        return true;
    }

    private Dictionary<string, Slot> Values
    {
        get
        {
            if (_values is not null) return _values;
            _values = new Dictionary<string, Slot>(StringComparer.Ordinal);
            foreach (var p in parameters) _values[p.Name] = new Slot(p.Kind, p.Default);
            return _values;
        }
    }

    private Slot? Lookup(string name, AnimatorParameterKind kind)
    {
        if (name is not null && Values.TryGetValue(name, out var slot))
        {
            if (slot.Kind == kind) return slot;
            Game.Log.Once(LogLevel.Warning, $"animator:{Object.Id}:{name}:kind",
                $"Animator on {Object}: parameter \"{name}\" is a {slot.Kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}");
            return null;
        }
        Game.Log.Once(LogLevel.Warning, $"animator:{Object.Id}:{name}",
            $"Animator on {Object}: parameter \"{name}\" does not exist");
        return null;
    }

    [NotCopied] private List<PartPose>? _parts;

    // One part the motions move: its own pose and what was last written over it.
    private sealed class PartPose(Transform target)
    {
        public readonly Transform Target = target;
        public Vector3 Offset;
        public Quaternion Turn = Quaternion.Identity;
        public Vector3 BasePosition;
        public Quaternion BaseRotation = Quaternion.Identity;
        public Vector3 WrittenPosition;
        public Quaternion WrittenRotation;
        public bool HasWritten;
    }

    /// <summary>Plays the motions on this object for <paramref name="dt"/> game seconds.</summary>
    internal void Evaluate(float dt)
    {
        dt *= speed;
        var parts = _parts ??= new List<PartPose>();
        foreach (var p in parts) { p.Offset = Vector3.Zero; p.Turn = Quaternion.Identity; }
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not AnimatorMotion m || !m.IsActiveAndEnabled) continue;
            try
            {
                var pose = m.Evaluate(this, dt);
                var target = m.Target;
                PartPose? state = null;
                for (int k = 0; k < parts.Count && state is null; k++)
                    if (parts[k].Target == target) state = parts[k];
                if (state is null) parts.Add(state = new PartPose(target));
                state.Offset += pose.Offset;
                state.Turn *= pose.Turn;
            }
            catch (Exception ex) { Game.ReportFailure(m, "animate", ex); }
        }
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            var p = parts[i];
            if (p.Target.Object.IsDestroyed) { parts.RemoveAt(i); continue; }
            Apply(p);
        }
    }

    /// <summary>
    /// Puts the motions' combined offset on top of the part's own pose. The pose is remembered, not
    /// recomputed, so offsets never drift; when other code has moved the part since, its new pose is the base.
    /// </summary>
    private static void Apply(PartPose p)
    {
        var t = p.Target;
        if (!p.HasWritten || t.LocalPosition != p.WrittenPosition) p.BasePosition = t.LocalPosition;
        if (!p.HasWritten || t.LocalRotation != p.WrittenRotation) p.BaseRotation = t.LocalRotation;
        t.LocalPosition = p.BasePosition + p.Offset;
        t.LocalRotation = p.BaseRotation * p.Turn;
        p.WrittenPosition = t.LocalPosition;
        p.WrittenRotation = t.LocalRotation;
        p.HasWritten = true;
    }

    protected internal override void OnEnabled() => AnimationSystem.Of(Game).Add(this);
    protected internal override void OnDisabled() => AnimationSystem.Of(Game).Remove(this);
}
