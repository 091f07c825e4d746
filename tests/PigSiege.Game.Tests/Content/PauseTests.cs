/*
 * Checks pausing from the keys and from the on-screen button, in play, while the pig is dying and
 * after the end panel is up. Each test starts the level, lets it run for a second, pauses through
 * simulated input and compares what must stand still with what must run on. Time.Scale, the step
 * count, timetodie and the music's play count serve as evidence. Host seconds keep passing during
 * a pause, which is how a test waits inside one.
 */
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Content;

public class PauseTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void A_key_pauses_the_level_and_the_same_key_resumes_it(Key key)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        GameContent.Start(host.Game, 1);
        host.Seconds(1);
        var music = host.Game.Need(Names.CharacterVariant).Need<SoundSource>();
        var panel = host.Game.Need("Pause").Need<PauseKeys>().panel!;

        Tap(host, key);
        Assert.Equal(0, host.Game.Time.Scale);
        Assert.True(panel.ActiveSelf);
        Assert.False(music.loop);
        // An unchanged count after a further host second shows that the simulation itself has
        // stopped, not just that the scale reads 0.
        long steps = host.Game.Time.StepCount;
        host.Seconds(1);
        Assert.Equal(steps, host.Game.Time.StepCount);

        Tap(host, key);
        Assert.Equal(1, host.Game.Time.Scale);
        Assert.False(panel.ActiveSelf);
        Assert.True(music.loop);
    }

    [Fact]
    public void A_dead_pig_cannot_be_paused_over_the_end_panel()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        GameContent.Start(host.Game, 1);
        host.Seconds(1);
        host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().TakeDamage(1000);
        // Three seconds are enough for the dying time to run out and the end panel to stop the
        // game, so the key press below meets a finished run.
        host.Seconds(3);
        Assert.Equal(0, host.Game.Time.Scale);
        Assert.True(host.Game.Need("MenuPanel").ActiveSelf);
        Tap(host, Key.Escape);
        Assert.False(host.Game.Need("Pause").Need<PauseKeys>().IsPaused);
    }

    /// <summary>
    /// Goes through pointer input at the button's centre instead of calling Click(), so layout and
    /// hit testing count too. Press and release fall in separate frames.
    /// </summary>
    private static void ClickPause(HeadlessHost host)
    {
        var input = Input.Of(host.Game);
        var rect = host.Game.Need("PauseButton").Need<UiRect>().ScreenRect;
        input.SetPointerPosition(rect.Center);
        input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        input.SetPointerButton(PointerButton.Left, false);
        host.Frame();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_pause_button_and_the_keys_pause_alike_also_while_the_pig_is_dying(bool byButton, bool dying)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        GameContent.Start(host.Game, 1);
        host.Seconds(1);
        var pig = host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        var keys = host.Game.Need("Pause").Need<PauseKeys>();
        if (dying)
        {
            pig.TakeDamage(1000);
            // Half a second leaves the pig dying, with the end panel not yet shown.
            host.Seconds(0.5f);
        }

        if (byButton) ClickPause(host); else Tap(host, Key.Escape);
        Assert.Equal(0, host.Game.Time.Scale);
        Assert.True(keys.IsPaused);
        float left = pig.timetodie;
        host.Seconds(3);
        // Exact equality is meant: three host seconds of pause may not take anything off the
        // countdown.
        Assert.Equal(left, pig.timetodie);
        Assert.False(pig.MenuPanel!.ActiveSelf);

        keys.Resume();
        Assert.Equal(1, host.Game.Time.Scale);
        // With the half second before the pause, a dying pig gets three seconds of running time,
        // as much as the end panel test above allows.
        host.Seconds(2.5f);
        // The dying pig's last seconds run on after the pause and end behind the end panel.
        Assert.Equal(dying, pig.MenuPanel.ActiveSelf);
        Assert.Equal(dying ? 0 : 1, host.Game.Time.Scale);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(12, true)]
    public void Resuming_brings_back_music_that_ran_out_during_the_pause(float pauseSeconds, bool restarted)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        GameContent.Start(host.Game, 1);
        host.Seconds(1);
        var music = host.Game.Need(Names.CharacterVariant).Need<SoundSource>();
        var recorder = AudioSystem.Of(host.Game).Recorder!;
        Assert.True(music.IsPlaying);
        // The comparison binds tighter than ==, so this reads (pause < length) == !restarted. The
        // clip must last longer than 1 second and no longer than 12 for both rows to hold.
        Assert.True(pauseSeconds < music.clip!.Length == !restarted, "the long pause must outlast the clip");
        int plays = recorder.PlayCount(music.clip.Name);

        Tap(host, Key.P);
        host.Seconds(pauseSeconds);
        Assert.Equal(restarted, !music.IsPlaying);
        Tap(host, Key.P);

        Assert.True(music.IsPlaying);
        Assert.True(music.loop);
        // After the short pause the same playback continues and the count stays; after the long
        // one exactly one new play is added.
        Assert.Equal(plays + (restarted ? 1 : 0), recorder.PlayCount(music.clip.Name));
    }
}
