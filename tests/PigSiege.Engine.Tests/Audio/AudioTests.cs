/*
 * Checks how sound sources start, time, stop and report their playback, without listening to any
 * output. Each test makes its own host, builds sources through Source, advances frames and reads
 * the source, the recorder's events or the log. The clips are all zeros, so only their names and
 * lengths matter. The timings rest on a default frame of 1/60 s. One test plugs in CountingBackend
 * to see the calls a backend receives and their order.
 */
namespace PigSiege.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The sample count is cut to a whole number: 0.5 s gives 11025 samples, while 0.05 s gives
    /// 1102, a hair under its nominal length.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 22050)], 22050);

    /// <summary>
    /// The clip is set first and init runs after it, both inside Add's callback, so options such as
    /// playOnStart are set along with the clip.
    /// </summary>
    private static SoundSource Source(HeadlessHost host, string objectName, AudioClip clip, Action<SoundSource>? init = null) =>
        host.Game.CreateObject(objectName).Add<SoundSource>(s => { s.clip = clip; init?.Invoke(s); });

    [Fact]
    public void A_played_clip_is_recorded_and_stops_after_its_length()
    {
        using var host = new HeadlessHost();
        var hurt = Source(host, "Pig", Clip("hurt", 0.5f));
        host.Frame();
        hurt.Play();
        var rec = host.Game.Audio().Recorder!;
        Assert.True(rec.Played("hurt", "Pig"));
        Assert.True(hurt.IsPlaying);
        // Half a second is 30 frames: after 29 the clip still plays, and the next one ends it.
        host.Frames(29);
        Assert.True(hurt.IsPlaying);
        host.Frame();
        Assert.False(hurt.IsPlaying);
        Assert.Equal(["play", "end"], rec.Events.Select(e => e.Kind));
    }

    [Fact]
    public void The_recorder_stays_bounded_on_long_runs_and_keeps_the_newest_events()
    {
        using var host = new HeadlessHost();
        var idle = Source(host, "Player", Clip("oink", 1f));
        host.Frame();
        var rec = host.Game.Audio().Recorder!;
        rec.Capacity = 100;
        for (int i = 0; i < 1000; i++) idle.Play();
        Assert.InRange(rec.Events.Count, 1, 100);
        // 1000 plays record at least 1000 events and at most 100 are kept, so 900 or more must
        // have been dropped.
        Assert.True(rec.Dropped >= 900);
        Assert.Equal("play", rec.Events[^1].Kind);
    }

    [Fact]
    public void Play_restarts_a_clip_that_is_playing()
    {
        using var host = new HeadlessHost();
        var shot = Source(host, "gun", Clip("pistol", 1f));
        host.Frame();
        shot.Play();
        host.Frames(30);
        Assert.Equal(0.5f, shot.PlaybackTime, 3);
        shot.Play();
        Assert.Equal(0f, shot.PlaybackTime);
        Assert.Equal(2, host.Game.Audio().Recorder!.PlayCount("pistol"));
        // 0.75 s after the restart the clip still has time left; without the restart it would be
        // at 1.25 s, past its 1 s length.
        host.Frames(45);
        Assert.True(shot.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_until_looping_is_turned_off()
    {
        using var host = new HeadlessHost();
        var music = Source(host, "Character Variant", Clip("oink", 0.5f), s => { s.loop = true; s.playOnStart = true; });
        // Four times the clip's length, so only looping can keep it playing.
        host.Seconds(2);
        Assert.True(music.IsPlaying);
        music.loop = false;
        // Longer than one pass of 0.5 s, so the pass under way can finish. The events below show
        // that repeats are not recorded as new plays.
        host.Seconds(0.6f);
        Assert.False(music.IsPlaying);
        Assert.Equal(["play", "end"], host.Game.Audio().Recorder!.Events.Select(e => e.Kind));
    }

    [Fact]
    public void Sounds_play_on_through_a_pause()
    {
        using var host = new HeadlessHost();
        var s = Source(host, "Pig", Clip("hurt", 0.5f), x => x.playOnStart = true);
        host.Frame();
        // Stops game time, yet the clip must still run out, so playback cannot depend on scaled
        // time.
        host.Game.Time.Scale = 0;
        host.Seconds(0.6f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_muted_source_keeps_playing_silently()
    {
        using var host = new HeadlessHost();
        var click = Source(host, "noammo", Clip("empty click", 1f), s => s.mute = true);
        host.Frame();
        click.Play();
        host.Frames(10);
        Assert.True(click.IsPlaying);
        Assert.Equal(0f, click.EffectiveVolume);
        click.mute = false;
        // Unmuting brings the volume back without another Play.
        Assert.Equal(1f, click.EffectiveVolume);
    }

    [Fact]
    public void Volume_multiplies_master_and_music_volumes()
    {
        using var host = new HeadlessHost();
        var music = Source(host, "music", Clip("music", 1f), s => { s.volume = 0.5f; s.isMusic = true; });
        var fx = Source(host, "fx", Clip("hit", 1f), s => s.volume = 2f);
        var audio = host.Game.Audio();
        audio.MasterVolume = 0.8f;
        audio.MusicVolume = 0.25f;
        // 0.5 * 0.8 * 0.25 = 0.1: the source, master and music volumes multiplied.
        Assert.Equal(0.1f, music.EffectiveVolume, 5);
        // The source's 2 counts as 1, giving 1 * 0.8; the music volume is left out because this
        // source is not music.
        Assert.Equal(0.8f, fx.EffectiveVolume, 5);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it_and_an_inactive_one_does_not_play()
    {
        using var host = new HeadlessHost();
        var a = Source(host, "a", Clip("growl", 2f));
        var b = Source(host, "b", Clip("growl", 2f));
        host.Frame();
        a.Play();
        b.Play();
        a.Enabled = false;
        host.Game.Destroy(b.Object);
        // A destroyed object goes only when the frame is run, so its stop is counted after this.
        host.Frame();
        Assert.False(a.IsPlaying);
        var rec = host.Game.Audio().Recorder!;
        Assert.Equal(2, rec.Events.Count(e => e.Kind == "stop"));
        Assert.Equal(0, rec.PlayingCount);
        // The source is still disabled: the call is refused and logged, and the play count stays
        // at 2.
        a.Play();
        Assert.Equal(2, rec.PlayCount("growl"));
        Assert.Contains(host.Game.Log.Entries, e => e.Message.Contains("cannot play while inactive"));
    }

    [Fact]
    public void Playing_without_a_clip_is_logged_once()
    {
        using var host = new HeadlessHost();
        var s = host.Game.CreateObject("Pickup").Add<SoundSource>();
        s.Play();
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Equal(1, host.Game.Log.Entries.Count(e => e.Message.Contains("no clip")));
    }

    /// <summary>
    /// Writes each call down as text with its volume or reason, so one list comparison checks order
    /// and values together.
    /// </summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public readonly List<string> calls = new();
        public void Play(in SoundStart start) => calls.Add("play " + start.Clip.Name + " " + start.Volume);
        public void Stop(int sourceId, SoundStopReason reason) => calls.Add("stop " + reason);
        public void Update(int sourceId, float volume, bool loop, float pitch) => calls.Add("update " + volume);
        public void Dispose() => calls.Add("dispose");
    }

    [Fact]
    public void A_plugged_in_backend_hears_plays_volume_updates_and_stops()
    {
        using var host = new HeadlessHost();
        var backend = new CountingBackend();
        host.Game.Audio().UseBackend(backend);
        var s = Source(host, "music", Clip("music", 0.05f), x => x.volume = 0.5f);
        host.Frame();
        s.Play();
        // The clip lasts three frames: two bring volume updates, the third ends it, and the fourth
        // adds nothing.
        host.Frames(4);
        Assert.Equal(["play music 0.5", "update 0.5", "update 0.5", "stop Ended"], backend.calls);
        // Done by hand to see the backend disposed as well; the using statement disposes the host
        // again on leaving, so a second call must be harmless.
        host.Dispose();
        Assert.Equal("dispose", backend.calls[^1]);
    }
}
