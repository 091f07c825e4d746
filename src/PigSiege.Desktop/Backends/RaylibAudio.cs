using PigSiege.Engine;
using Raylib_cs;

namespace PigSiege.Desktop.Backends;

/// <summary>
/// Plays the game's sounds through raylib. Each clip is turned into one raylib sound the first time it
/// plays (16-bit PCM from an in-memory wave); each playing source gets its own alias of it, so one clip
/// can sound from many sources at once. Aliases are reused. Looping sounds are restarted when they run
/// out. Everything here runs on the main thread and is freed in <see cref="Dispose"/>, before the audio
/// device closes.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>Most sources heard at once; a new one beyond that takes the place of the oldest.</summary>
    public const int MaxVoices = 48;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<Sound>> _spare = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _order = new();
    private bool _disposed;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public required Sound Sound;
        public bool Loop;
    }

    public void Play(in SoundStart start)
    {
        if (_disposed) return;
        Stop(start.SourceId, SoundStopReason.Stopped);
        if (start.Clip.SampleCount == 0) return;
        if (_voices.Count >= MaxVoices && _order.Count > 0) Stop(_order[0], SoundStopReason.Stopped);
        var sound = Take(start.Clip);
        Raylib.SetSoundVolume(sound, Math.Clamp(start.Volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, PitchOf(start.Pitch));
        Raylib.PlaySound(sound);
        _voices[start.SourceId] = new Voice { Clip = start.Clip, Sound = sound, Loop = start.Loop };
        _order.Add(start.SourceId);
    }

    public void Stop(int sourceId, SoundStopReason reason)
    {
        if (!_voices.Remove(sourceId, out var v)) return;
        _order.Remove(sourceId);
        if (_disposed) return;
        Raylib.StopSound(v.Sound);
        Give(v.Clip, v.Sound);
    }

    public void Update(int sourceId, float volume, bool loop, float pitch)
    {
        if (_disposed || !_voices.TryGetValue(sourceId, out var v)) return;
        v.Loop = loop;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(v.Sound, PitchOf(pitch));
        if (loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    private static float PitchOf(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 4f) : 1f;

    private Sound Take(AudioClip clip)
    {
        if (_spare.TryGetValue(clip, out var stack) && stack.Count > 0) return stack.Pop();
        return Raylib.LoadSoundAlias(Base(clip));
    }

    private void Give(AudioClip clip, Sound alias)
    {
        if (!_spare.TryGetValue(clip, out var stack)) _spare[clip] = stack = new Stack<Sound>();
        stack.Push(alias);
    }

    private Sound Base(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var wave = ToWave(clip);
        s = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy, converted to the device's format.
        Raylib.UnloadWave(wave);
        _sounds[clip] = s;
        return s;
    }

    /// <summary>A raylib wave of the clip's samples as 16-bit mono PCM, in raylib's memory (UnloadWave frees it).</summary>
    internal static Wave ToWave(AudioClip clip)
    {
        var samples = clip.Samples;
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            data[i] = (short)MathF.Round((float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f) * short.MaxValue);
        }
        return new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
    }

    /// <summary>A copy of a 16-bit wave's samples.</summary>
    internal static short[] Samples16(Wave wave) => new ReadOnlySpan<short>(wave.Data, (int)(wave.SampleCount * wave.Channels)).ToArray();

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
        _order.Clear();
        foreach (var stack in _spare.Values)
            while (stack.Count > 0) Raylib.UnloadSoundAlias(stack.Pop());
        _spare.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        _disposed = true;
    }
}

/// <summary>Plays nothing and keeps nothing: for a machine without a playback device and for headless runs.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public void Play(in SoundStart start) { }
    public void Stop(int sourceId, SoundStopReason reason) { }
    public void Update(int sourceId, float volume, bool loop, float pitch) { }
    public void Dispose() { }
}
