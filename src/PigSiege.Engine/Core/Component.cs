using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace PigSiege.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the On* methods a subclass overrides; only
/// overridden ones are dispatched. Public fields are tuning values and references the content sets, and
/// instancing copies every instance field (mark run-time caches <see cref="NotCopiedAttribute"/>).
/// </summary>
// Instancing reads every component type's fields and constructor, and dispatch looks for its overrides, by
// reflection: the annotation keeps them on every type derived from this one when the game is compiled natively.
[DynamicallyAccessedMembers(Instancer.Members | CallbackInfo.Members)]
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public Game Game => Object.Game;
    public GameTime Time => Object.Game.Time;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsDestroyed;
    internal bool StartQueued;
    /// <summary>Its removal is asked for (it happens at the end of the frame): a component that removes itself as it is made never starts.</summary>
    internal bool DestroyRequested;
    internal bool WasLive;
    internal CallbackMask Mask;
    /// <summary>Counts the lives a pooled component has had: a routine started in one stops with it, even after the component is reused.</summary>
    internal int Life;

    /// <summary>Back to a new component's lifecycle state, for a pooled instance made anew.</summary>
    internal void ResetForReuse()
    {
        _enabled = true;
        IsCreated = IsStarted = IsDestroyed = StartQueued = DestroyRequested = WasLive = false;
        Mask = default;
        Life++;
    }

    /// <summary>A disabled component gets no frame or step calls; it starts when first enabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Game.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, not destroyed, and its object live.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.IsLive;

    // ---- lifecycle, overridden by behaviours ----

    /// <summary>When the object first becomes active in a scene, before any component of the scene starts.</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Before the component's first frame or step.</summary>
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnFrame() { }
    /// <summary>After every frame callback and routine of the frame.</summary>
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnStep() { }
    protected internal virtual void OnDestroyed() { }

    // ---- conveniences for behaviours ----

    public T? Get<T>() where T : class => Object.Get<T>();
    public T Need<T>() where T : class => Object.Need<T>();

    public SceneObject? Find(string nameOrPath) => Game.Find(nameOrPath);
    public SceneObject Need(string nameOrPath) => Game.Need(nameOrPath);
    public SceneObject? FindWithTag(string tag) => Game.FindWithTag(tag);
    public SceneObject NeedWithTag(string tag) => Game.NeedWithTag(tag);

    public SceneObject Instantiate(SceneObject source) => Game.Instantiate(source);
    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation) =>
        Game.Instantiate(source, position, rotation);

    public void Destroy(SceneObject target, float delay = 0) => Game.Destroy(target, delay);

    /// <summary>Starts a routine now; it runs until its first wait, then resumes in game time.</summary>
    public Routine StartRoutine(IEnumerator body) => Game.Routines.Start(this, body);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Pairs with StartRoutine on the component that owns the routine.")]
    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Game.Routines.StopAll(this);

    /// <summary>
    /// Calls <paramref name="then"/> after <paramref name="seconds"/> of game time, exactly when a routine
    /// yielding <see cref="Wait.Seconds"/> would resume, and not if the object stops or is destroyed first.
    /// Makes nothing new per call: for delays started many times a second (keep the delegate in a field).
    /// </summary>
    public void After(float seconds, Action then) => Game.Routines.StartTimer(this, seconds, then);

    /// <summary>As <see cref="After(float, Action)"/>, handing <paramref name="value"/> (fixed when it starts) to <paramref name="then"/>.</summary>
    public void After(float seconds, Action<int> then, int value) => Game.Routines.StartTimer(this, seconds, null, then, value);

    public override string ToString() => $"{GetType().Name} on {Object}";
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    Step = 4,
    // Higher bits belong to the listener interfaces of the layers above (see ComponentCallbacksAttribute).
}

/// <summary>A run-time field that instancing leaves at its default instead of copying.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
