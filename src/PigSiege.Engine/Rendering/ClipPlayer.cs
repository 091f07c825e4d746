using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>
/// An object's one default clip: a steady spin and a vertical bob, played on top of wherever the object
/// is (a money box turning on the ground). Plays when it starts if <see cref="playOnStart"/> is set.
/// </summary>
public sealed class ClipPlayer : Component
{
    /// <summary>Degrees per second about the local axes.</summary>
    public Vector3 spin = new(0, 90, 0);
    /// <summary>Height of the bob in local units (peak to rest).</summary>
    public float bobHeight = 0.25f;
    /// <summary>Bobs per second.</summary>
    public float bobFrequency = 1f;
    public bool loop = true;
    /// <summary>Length of the clip when it does not loop, in seconds.</summary>
    public float length = 1f;
    public bool playOnStart;

    [NotCopied] private bool _playing;
    [NotCopied] private float _time;
    [NotCopied] private Vector3 _base;
    [NotCopied] private Vector3 _written;
    [NotCopied] private bool _hasWritten;

    public bool IsPlaying => _playing;

    public void Play()
    {
        _playing = true;
        _time = 0;
    }

    public void Stop() => _playing = false;

    internal void Advance(float dt)
    {
        if (!_playing || dt <= 0) return;
        _time += dt;
        if (!loop && _time >= length) { _time = length; _playing = false; }
        var t = Transform;
        if (!MathX.IsZero(spin)) t.LocalRotation *= MathX.Euler(spin * dt);
        float bob = bobHeight * 0.5f * (1 - MathF.Cos(_time * bobFrequency * MathF.PI * 2));
        // The resting place is remembered, so the bob never drifts; a move by other code becomes the new rest.
        if (!_hasWritten || t.LocalPosition != _written) _base = t.LocalPosition;
        t.LocalPosition = _base + new Vector3(0, bob, 0);
        _written = t.LocalPosition;
        _hasWritten = true;
    }

    protected internal override void OnStarted()
    {
        if (playOnStart) Play();
    }

    protected internal override void OnEnabled() => AnimationSystem.Of(Game).Add(this);
    protected internal override void OnDisabled() => AnimationSystem.Of(Game).Remove(this);
}

/// <summary>Plays every live animator's motions and every clip player once per frame, in game time.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly Game _game;
    private readonly List<Animator> _animators = new();
    private readonly List<ClipPlayer> _clips = new();

    internal AnimationSystem(Game game) => _game = game;

    public int Order => 100;

    public static AnimationSystem Of(Game game) => game.NeedSystem<AnimationSystem>();

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(ClipPlayer c) { if (!_clips.Contains(c)) _clips.Add(c); }
    internal void Remove(ClipPlayer c) => _clips.Remove(c);

    public void Frame(float delta)
    {
        for (int i = 0; i < _animators.Count; i++) _animators[i].Evaluate(delta);
        for (int i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            try { c.Advance(delta); }
            catch (Exception ex) { _game.ReportFailure(c, "animate", ex); }
        }
    }
}
