using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Content;

public class PauseTests
{
    private static void Tap(HeadlessHost host, Key key)
    {
        var input = Input.Of(host.Game);
        input.SetKey(key, true);
        host.Frame();
        input.SetKey(key, false);
        host.Frame();
    }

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
        host.Seconds(3);
        Assert.Equal(0, host.Game.Time.Scale);
        Assert.True(host.Game.Need("MenuPanel").ActiveSelf);
        Tap(host, Key.Escape);
        Assert.False(host.Game.Need("Pause").Need<PauseKeys>().IsPaused);
    }
}
