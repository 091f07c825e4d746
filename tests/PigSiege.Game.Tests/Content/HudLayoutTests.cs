using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Content;

/// <summary>
/// The level's texts as the window lays them out, in the moments that put the most of them on screen
/// at once: nothing that should be read sits on another text or under a later panel.
/// </summary>
public class HudLayoutTests
{
    public enum Moment { Start, AnnouncementInWavePause, Paused, SettingsInPause, EndPanel }

    /// <summary>The spawner as it is between waves: its calls made, and nobody left alive.</summary>
    private static void ClearWave(Game game)
    {
        var spawner = game.Need(Names.Spawners).Need<SpawnEnemy>();
        spawner.max3 = true;
        spawner.nextWave = true;
        foreach (var tag in new[] { Tags.Enemy, Tags.Devil })
            foreach (var e in game.FindAllWithTag(tag).ToList()) game.Destroy(e);
    }

    [Fact]
    public void No_text_of_the_menu_hides_another_also_with_the_settings_open()
    {
        using var run = new Fixtures.MenuRun();
        run.PastTheHold();
        var collisions = ScreenInk.Collisions(run.Game);
        run.Button(PigSiege.Content.Menu.MenuButtons.SettingsName).Click();
        run.Host.Frame();
        Assert.True(run.Game.Need(SettingsPanel.ObjectName).ActiveSelf);
        collisions.AddRange(ScreenInk.Collisions(run.Game));
        Assert.True(collisions.Count == 0, string.Join("\n", collisions));
    }

    [Theory]
    [InlineData(1, Moment.Start)]
    [InlineData(1, Moment.AnnouncementInWavePause)]
    [InlineData(1, Moment.Paused)]
    [InlineData(1, Moment.SettingsInPause)]
    [InlineData(1, Moment.EndPanel)]
    [InlineData(2, Moment.Start)]
    [InlineData(2, Moment.AnnouncementInWavePause)]
    [InlineData(2, Moment.EndPanel)]
    public void No_text_of_the_level_hides_another(int map, Moment moment)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        GameContent.Start(host.Game, 1, map);
        host.Seconds(1);
        var game = host.Game;
        switch (moment)
        {
            case Moment.AnnouncementInWavePause:
                // The first unlock's score, reached by the last kill of a wave: its announcement comes with the pause.
                game.Need(Names.DropRateScores).Need<Scores>().score = texts.Entries[0].Score;
                ClearWave(game);
                host.Seconds(0.5f);
                Assert.Equal(SpawnEnemy.NextWaveMessage, game.Need(Names.NextWaveTxt).Need<Label>().text);
                Assert.NotEqual("", game.Need(Mission.AnnouncementName).Need<Label>().text);
                break;
            case Moment.Paused:
                Tap(host, Key.Escape);
                Assert.True(game.Need("Pause").Need<PauseKeys>().IsPaused);
                break;
            case Moment.SettingsInPause:
                Tap(host, Key.Escape);
                game.Need("PauseSettings").Need<Button>().Click();
                host.Frame();
                Assert.True(game.Need(SettingsPanel.ObjectName).ActiveSelf);
                break;
            case Moment.EndPanel:
                game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().TakeDamage(1000);
                host.Seconds(4);
                Assert.True(game.Need("MenuPanel").ActiveSelf);
                break;
        }
        var collisions = ScreenInk.Collisions(game);
        Assert.True(collisions.Count == 0, string.Join("\n", collisions));
    }
}
