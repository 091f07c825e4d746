using PigSiege.Engine.Core;

namespace PigSiege.Engine.Audio;

/// <summary>
/// Plays a clip. <see cref="Play"/> starts from the beginning, restarting a clip that is playing. The
/// model keeps time: a clip that does not loop stops after its length. Playback runs in real time, so a
/// paused game (time scale 0) still hears sounds finish. A muted source keeps playing silently.
/// </summary>
public sealed class SoundSource : Component
{
    public AudioClip? clip;
    /// <summary>0..1; values outside are clamped when heard.</summary>
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnStart;
    /// <summary>Music follows the music volume as well as the master volume.</summary>
    public bool isMusic;

    [NotCopied] private bool _playing;
    [NotCopied] private float _time;
    [NotCopied] private int _id;
    [NotCopied] private AudioClip? _playingClip;
    [NotCopied] private long _startFrame = -1;

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => _time;

    /// <summary>The clip being played (the clip at the last <see cref="Play"/>).</summary>
    public AudioClip? PlayingClip => _playing ? _playingClip : null;

    /// <summary>Identifies this source to the audio backend.</summary>
    public int SourceId => _id;

    /// <summary>Volume as heard: this source's, times master and the music or effects volume, 0 when muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            if (mute) return 0;
            var a = AudioSystem.Of(Game);
            float v = Math.Clamp(volume, 0f, 1f) * a.MasterVolume;
            return isMusic ? v * a.MusicVolume : v * a.EffectsVolume;
        }
    }

    public void Play()
    {
        if (clip is null)
        {
            Game.Log.Once(LogLevel.Warning, $"sound-noclip:{Object.Id}", $"SoundSource on {Object}: no clip to play");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Game.Log.Once(LogLevel.Warning, $"sound-inactive:{Object.Id}", $"SoundSource on {Object}: cannot play while inactive");
            return;
        }
        _playing = true;
        _time = 0;
        _playingClip = clip;
        _startFrame = Game.Time.FrameCount;
        AudioSystem.Of(Game).Started(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _time = 0;
        AudioSystem.Of(Game).Stopped(this, SoundStopReason.Stopped);
    }

    /// <summary>Advances the playback clock; false when a clip that does not loop has reached its end.</summary>
    internal bool Advance(float realDelta)
    {
        if (!_playing || _playingClip is null) return true;
        // A clip started during this frame begins counting from the next one.
        if (_startFrame == Game.Time.FrameCount) return true;
        float len = _playingClip.Length;
        _time += realDelta * MathF.Max(0, pitch);
        if (_time < len) return true;
        if (loop && len > 0)
        {
            _time %= len;
            return true;
        }
        _playing = false;
        _time = 0;
        return false;
    }

    internal void AssignId(int id) { if (_id == 0) _id = id; }

    protected internal override void OnEnabled() => AudioSystem.Of(Game).Add(this);

    protected internal override void OnStarted()
    {
        if (playOnStart) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        AudioSystem.Of(Game).Remove(this);
    }
}
