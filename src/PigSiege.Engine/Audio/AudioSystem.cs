using PigSiege.Engine.Core;

namespace PigSiege.Engine.Audio;

public enum SoundStopReason { Stopped, Ended }

/// <summary>What a backend is told when a source starts its clip.</summary>
public readonly record struct SoundStart(int SourceId, AudioClip Clip, float Volume, bool Loop, float Pitch, string SourceName, double GameTime);

/// <summary>Plays the sounds the model asks for: a real output device, or nothing at all.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts the clip on the source from its beginning, replacing whatever the source was playing.</summary>
    void Play(in SoundStart start);
    void Stop(int sourceId, SoundStopReason reason);
    /// <summary>Called each frame for every playing source with its heard volume and loop flag.</summary>
    void Update(int sourceId, float volume, bool loop, float pitch);
}

/// <summary>One thing the silent backend was told.</summary>
public readonly record struct SoundEvent(string Kind, string ClipName, string SourceName, double GameTime, float Volume);

/// <summary>Plays nothing and records what would have played, for headless runs and tests.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<SoundEvent> _events = new();
    private readonly Dictionary<int, (string Clip, string Source)> _playing = new();
    private readonly Func<double> _clock;

    public NullAudioBackend(Func<double> clock) => _clock = clock;

    /// <summary>Most events kept; a long headless run drops the oldest half when it is reached.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>Events dropped to stay within <see cref="Capacity"/>.</summary>
    public long Dropped { get; private set; }

    /// <summary>Every "play", "stop" and "end" in order.</summary>
    public IReadOnlyList<SoundEvent> Events => _events;

    public IEnumerable<SoundEvent> Plays => _events.Where(e => e.Kind == "play");

    public int PlayCount(string clipName) => _events.Count(e => e.Kind == "play" && e.ClipName == clipName);

    public bool Played(string clipName, string? sourceName = null) =>
        _events.Exists(e => e.Kind == "play" && e.ClipName == clipName && (sourceName is null || e.SourceName == sourceName));

    public int PlayingCount => _playing.Count;

    public void Play(in SoundStart start)
    {
        _playing[start.SourceId] = (start.Clip.Name, start.SourceName);
        Record(new SoundEvent("play", start.Clip.Name, start.SourceName, start.GameTime, start.Volume));
    }

    private void Record(in SoundEvent e)
    {
        if (_events.Count >= Math.Max(2, Capacity))
        {
            int drop = _events.Count / 2;
            _events.RemoveRange(0, drop);
            Dropped += drop;
        }
        _events.Add(e);
    }

    public void Stop(int sourceId, SoundStopReason reason)
    {
        if (!_playing.Remove(sourceId, out var p)) return;
        Record(new SoundEvent(reason == SoundStopReason.Ended ? "end" : "stop", p.Clip, p.Source, _clock(), 0));
    }

    public void Update(int sourceId, float volume, bool loop, float pitch) { }

    public void Clear() => _events.Clear();

    public void Dispose() => _playing.Clear();
}

/// <summary>
/// The sound of one running game: the live sources, their playback clocks, the master and music
/// volumes, and the backend that makes them heard. The default backend is silent and records plays.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private readonly Game _game;
    private readonly List<SoundSource> _sources = new();
    private IAudioBackend _backend;
    private int _nextId;
    private float _master = 1f, _music = 1f, _effects = 1f;

    internal AudioSystem(Game game)
    {
        _game = game;
        _backend = new NullAudioBackend(() => game.Time.Now);
    }

    public static AudioSystem Of(Game game) => game.NeedSystem<AudioSystem>();

    public int Order => 300;

    /// <summary>The silent backend's record, or null when a real backend is plugged in.</summary>
    public NullAudioBackend? Recorder => _backend as NullAudioBackend;

    public float MasterVolume { get => _master; set => _master = Clamp01(value, _master); }
    public float MusicVolume { get => _music; set => _music = Clamp01(value, _music); }
    /// <summary>Multiplies every sound that is not music.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Clamp01(value, _effects); }

    public IReadOnlyList<SoundSource> Sources => _sources;

    /// <summary>Swaps the backend; sources already playing start again on the new one.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var old = _backend;
        _backend = backend;
        old.Dispose();
        foreach (var s in _sources)
            if (s.IsPlaying && s.PlayingClip is { } clip)
                _backend.Play(new SoundStart(s.SourceId, clip, s.EffectiveVolume, s.loop, s.pitch, s.Name, _game.Time.Now));
    }

    internal void Add(SoundSource s)
    {
        s.AssignId(++_nextId);
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Remove(SoundSource s) => _sources.Remove(s);

    internal void Started(SoundSource s)
    {
        if (s.SourceId == 0) Add(s);
        _backend.Play(new SoundStart(s.SourceId, s.PlayingClip!, s.EffectiveVolume, s.loop, s.pitch, s.Name, _game.Time.Now));
    }

    internal void Stopped(SoundSource s, SoundStopReason reason) => _backend.Stop(s.SourceId, reason);

    public void Frame(float delta)
    {
        // Real time: sounds play on through a pause.
        float dt = _game.Time.UnscaledDelta;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsPlaying) continue;
            if (!s.Advance(dt)) { _backend.Stop(s.SourceId, SoundStopReason.Ended); continue; }
            _backend.Update(s.SourceId, s.EffectiveVolume, s.loop, s.pitch);
        }
    }

    public void Dispose() => _backend.Dispose();

    private static float Clamp01(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}
