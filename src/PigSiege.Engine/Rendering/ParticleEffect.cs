using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A burst of particles (muzzle flash, smoke, blood, sparks). It emits <see cref="count"/> particles at
/// its object's position when it starts, or at <see cref="Play"/>, and simulates them in game time, so
/// the renderer only draws <see cref="Live"/>. Speed, size and gravity grow with the object's scale.
/// </summary>
public sealed class ParticleEffect : Component
{
    public const int MaxParticles = 2000;

    public Color color = Color.White;
    /// <summary>Colour at the end of a particle's life; its alpha fades there.</summary>
    public Color endColor = new(1, 1, 1, 0);
    public int count = 20;
    /// <summary>Starting speed in world units per second, before scale.</summary>
    public float speed = 3f;
    /// <summary>Each particle's speed varies by up to this fraction.</summary>
    public float speedVariation = 0.5f;
    public float size = 0.2f;
    /// <summary>Size at the end of life, as a fraction of the starting size.</summary>
    public float endSize = 0.5f;
    public float lifetime = 0.8f;
    public float lifetimeVariation = 0.3f;
    /// <summary>Downward acceleration in world units per second squared, before scale.</summary>
    public float gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    /// <summary>Half-angle in degrees of the cone around the object's forward direction; 180 goes every way.</summary>
    public float spread = 180f;
    public bool playOnStart = true;
    /// <summary>Emits again every <see cref="repeatEvery"/> seconds while playing.</summary>
    public bool loop;
    public float repeatEvery = 1f;

    [NotCopied] private List<Particle>? _live;
    [NotCopied] private uint _random;
    [NotCopied] private bool _playing;
    [NotCopied] private float _sinceBurst;

    public IReadOnlyList<Particle> Live => (IReadOnlyList<Particle>?)_live ?? Array.Empty<Particle>();

    public int LiveCount => _live?.Count ?? 0;

    /// <summary>Emitting (looping) or with particles still alive.</summary>
    public bool IsPlaying => _playing || LiveCount > 0;

    /// <summary>Uniform scale taken from the object: the largest of its world scale's components.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public void Play()
    {
        _playing = loop;
        _sinceBurst = 0;
        Emit(count);
    }

    /// <summary>Stops emitting; particles alive fly on until they die.</summary>
    public void Stop() => _playing = false;

    public void Clear()
    {
        _playing = false;
        _live?.Clear();
    }

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        var live = _live ??= ParticleSimulation.Of(Game).Rent();
        if (_random == 0) Seed();
        float k = ScaleFactor;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        n = Math.Clamp(n, 0, MaxParticles - live.Count);
        for (int i = 0; i < n; i++)
        {
            var dir = Vector3.Transform(RandomDirection(), rot);
            float sp = speed * k * (1 + speedVariation * (Next01() * 2 - 1));
            float life = MathF.Max(0.01f, lifetime * (1 + lifetimeVariation * (Next01() * 2 - 1)));
            live.Add(new Particle
            {
                Position = pos,
                Velocity = dir * MathF.Max(0, sp),
                Lifetime = life,
                StartSize = size * k,
                Size = size * k,
                Color = color,
            });
        }
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (_playing)
        {
            _sinceBurst += dt;
            if (repeatEvery > 0 && _sinceBurst >= repeatEvery)
            {
                _sinceBurst -= repeatEvery;
                Emit(count);
            }
        }
        var live = _live;
        if (live is null || live.Count == 0) return;
        float g = gravity * ScaleFactor;
        float keep = MathF.Max(0, 1 - drag * dt);
        int w = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = p.Velocity * keep + new Vector3(0, -g * dt, 0);
            p.Position += p.Velocity * dt;
            float t = p.Progress;
            p.Size = p.StartSize * (1 + (endSize - 1) * t);
            p.Color = Color.Lerp(color, endColor, t);
            live[w++] = p;
        }
        live.RemoveRange(w, live.Count - w);
    }

    private Vector3 RandomDirection()
    {
        // Uniform over the spherical cap of half-angle `spread` around +z.
        float cosMax = MathF.Cos(Math.Clamp(spread, 0f, 180f) * MathX.Deg2Rad);
        float z = 1 - Next01() * (1 - cosMax);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        float a = Next01() * MathF.PI * 2;
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void Seed()
    {
        // Its own stream, so effects never shift the game's random numbers; the same run gives the same bursts.
        uint h = (uint)Game.Random.Seed * 2654435761u ^ (uint)Object.Id * 40503u ^ 0x9E3779B9u;
        _random = h == 0 ? 1u : h;
    }

    private float Next01()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    protected internal override void OnEnabled()
    {
        RenderWorld.Of(Game).Add(this);
        ParticleSimulation.Of(Game);
    }

    protected internal override void OnStarted()
    {
        if (playOnStart) Play();
    }

    protected internal override void OnDisabled()
    {
        RenderWorld.Of(Game).Remove(this);
        Clear();
        // Hit effects come and go by the dozen: their particle lists go round instead of to the collector.
        if (_live is { } live) ParticleSimulation.Of(Game).Return(live);
        _live = null;
    }
}

/// <summary>Moves every live effect's particles once per frame in game time, so a paused game holds them still.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private readonly RenderWorld _world;

    internal ParticleSimulation(RenderWorld world) => _world = world;

    public int Order => 200;

    public static ParticleSimulation Of(Game game) => game.NeedSystem<ParticleSimulation>();

    private readonly Stack<List<Particle>> _spare = new();

    internal List<Particle> Rent() => _spare.Count > 0 ? _spare.Pop() : new List<Particle>(32);

    internal void Return(List<Particle> list)
    {
        list.Clear();
        if (_spare.Count < 256) _spare.Push(list);
    }

    public void Frame(float delta)
    {
        var list = _world.Particles;
        for (int i = 0; i < list.Count; i++) list[i].Simulate(delta);
    }
}
