/*
 * Checks how the background volume moves between the stored preference, the slider and the sound
 * source. Rig puts one component on a music object beside a slider, and the tests run frames so
 * that it starts and then reacts to slider changes. ddol and music share the key
 * ddol.BackgroundPref, and ddol also uses ddol.FirstPlay to tell a first start from later ones.
 * Preferences must be in place before the component starts, since that is when they are read.
 */
using PigSiege.Content;
using PigSiege.Content.Menu;
using PigSiege.Frame;
using PigSiege.Services;

namespace PigSiege.Tests.Services;

public class MusicSettingsTests
{
    /// <summary>A slider and a music source with <typeparamref name="T"/> on them, started on the first frame.</summary>
    private static (HeadlessHost Host, Slider Slider, SoundSource Audio, T Component) Rig<T>(Action<Game>? before = null)
        where T : Component, new()
    {
        var host = new HeadlessHost();
        // Runs before any object exists, so a test can store preferences that the component will
        // find at its start.
        before?.Invoke(host.Game);
        var canvas = host.Game.CreateObject("c");
        canvas.Add<Canvas>();
        var s = host.Game.CreateObject("slider", canvas);
        s.Add<UiRect>();
        var slider = s.Add<Slider>(x => { x.minValue = 0; x.maxValue = 1; });
        var o = host.Game.CreateObject("music");
        var audio = o.Add<SoundSource>(a => { a.clip = Sounds.Music; a.isMusic = true; a.loop = true; });
        // The fields are set inside Add, before the first frame. Types other than ddol and music
        // get no references here.
        T c = o.Add<T>(x =>
        {
            if (x is ddol d) { d.backgroundSlider = slider; d.backgroundAudio = audio; }
            if (x is music m) { m.slider = slider; m.backgroundAudio = audio; }
        });
        return (host, slider, audio, c);
    }

    [Fact]
    public void The_first_start_sets_a_quarter_and_marks_the_first_play()
    {
        var (host, slider, audio, d) = Rig<ddol>();
        using var _ = host;
        host.Frames(2);
        Assert.Equal(0.25f, slider.value);
        Assert.Equal(0.25f, audio.volume);
        Assert.Equal(0.25f, host.Game.Prefs.GetFloat(ddol.BackgroundPref));
        Assert.Equal(-1, host.Game.Prefs.GetInt(ddol.FirstPlay));
        // The field holds what was read at start, 0 for a missing key, while the stored marker is
        // already -1 for the next start.
        Assert.Equal(0, d.firstPlayInt);
    }

    [Fact]
    public void A_second_start_after_moving_the_slider_plays_at_the_stored_volume()
    {
        using var host = new HeadlessHost();
        GameContent.Start(host.Game);
        host.Frames(2);
        var d = host.Game.Need("Menu Music").Need<ddol>();
        d.backgroundSlider!.value = 0.6f;
        // The component needs a frame to notice the slider and store 0.6 before the scene is
        // replaced.
        host.Frame();
        // The next start, as after a relaunch: the menu is built again from the stored preference.
        host.Game.Scenes.Load(SceneNames.MenuPath);
        host.Frames(2);
        var again = host.Game.Need("Menu Music").Need<ddol>();
        Assert.NotSame(d, again);
        // The marker is now read as -1, so this start takes the stored 0.6 and not the first-play
        // quarter.
        Assert.Equal(-1, again.firstPlayInt);
        Assert.Equal(0.6f, again.backgroundSlider!.value, 4);
        Assert.Equal(0.6f, host.Game.Need("Menu Music").Need<SoundSource>().volume, 4);
    }

    [Fact]
    public void A_deleted_volume_after_the_first_play_loads_as_silence_until_the_slider_moves()
    {
        // The marker says the game was played before, but no volume is stored. The missing value
        // reads as 0, and the first-play default of 0.25 is not used.
        var (host, slider, audio, _) = Rig<ddol>(before: g => g.Prefs.SetInt(ddol.FirstPlay, -1));
        using var h = host;
        host.Frames(2);
        Assert.Equal(0f, slider.value);
        Assert.Equal(0f, audio.volume);
        slider.value = 0.4f;
        host.Frame();
        Assert.Equal(0.4f, audio.volume);
        Assert.Equal(0.4f, host.Game.Prefs.GetFloat(ddol.BackgroundPref));
    }

    [Fact]
    public void An_unwired_music_slider_stores_its_value_but_the_volume_stays()
    {
        var (host, slider, audio, m) = Rig<music>(before: g => g.Prefs.SetFloat(ddol.BackgroundPref, 0.5f));
        using var h = host;
        // 0.9 differs from both the stored 0.5 and the later 0.2, so it shows that neither the
        // start nor a slider move touches the source. Just the explicit UpdateSound call copies
        // the slider to it.
        audio.volume = 0.9f;
        host.Frames(2);
        Assert.Equal(0.5f, slider.value);
        slider.value = 0.2f;
        host.Frame();
        Assert.Equal(0.2f, host.Game.Prefs.GetFloat(ddol.BackgroundPref));
        Assert.Equal(0.9f, audio.volume);
        m.UpdateSound();
        Assert.Equal(0.2f, audio.volume);
    }

    [Fact]
    public void Music_settings_take_the_stored_volume_once_when_the_scene_is_made()
    {
        using var host = new HeadlessHost();
        // Has to be stored before the scene is made; the change to 0.8 further down comes too late
        // and leaves the source at 0.3.
        host.Game.Prefs.SetFloat(ddol.BackgroundPref, 0.3f);
        GameContent.Start(host.Game, 1);
        host.Frames(2);
        var source = host.Game.Need(Names.CharacterVariant).Need<SoundSource>();
        Assert.Equal(0.3f, source.volume);
        host.Game.Prefs.SetFloat(ddol.BackgroundPref, 0.8f);
        host.Frames(2);
        Assert.Equal(0.3f, source.volume);
    }

    [Fact]
    public void A_volume_component_plays_at_one_until_told_otherwise()
    {
        using var host = new HeadlessHost();
        var o = host.Game.CreateObject("v");
        // A start value other than 1 shows that the component overwrites the source's own volume
        // in its first frame.
        var audio = o.Add<SoundSource>(a => a.volume = 0.2f);
        var v = o.Add<VolumeValueChange>();
        host.Frame();
        Assert.Equal(1f, audio.volume);
        v.SetVolume(0.35f);
        host.Frame();
        Assert.Equal(0.35f, audio.volume);
        // This component keeps its volume to itself: the shared preference stays unwritten.
        Assert.False(host.Game.Prefs.HasKey(ddol.BackgroundPref));
    }

    [Fact]
    public void A_button_sound_plays_the_click_on_its_object()
    {
        using var host = new HeadlessHost();
        var o = host.Game.CreateObject("click");
        o.Add<SoundSource>(s => s.clip = Sounds.ButtonClick);
        var b = o.Add<buttonsounds>();
        host.Frame();
        b.Buttonsound();
        // The recorder is asked for the clip together with the object's name, so a click played
        // from another object would not pass.
        Assert.True(AudioSystem.Of(host.Game).Recorder!.Played(Sounds.ButtonClick.Name, "click"));
    }
}
