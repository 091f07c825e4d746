/*
 * Plays the two ways into a level run through the real buttons: PLAY AGAIN on the end panel after
 * a death, and the play button of the menu. Both tests start a headless game, let it run, press a
 * button and then give the scene change time before they look at the new scene.
 */
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Content;

public class EndPanelTests
{
    [Fact]
    public void Play_again_after_death_starts_a_fresh_run_that_plays_on()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 9 });
        var game = host.Game;
        GameContent.Start(game, 1);
        host.Seconds(4);
        game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().TakeDamage(500);
        game.Need(Names.DropRateScores).Need<PigSiege.Progression.Scores>().score = 42;
        // The score is set after the fatal damage, yet the panel has to show it. The three seconds
        // give the panel time to open.
        host.Seconds(3);
        // Game time stands still under the panel, so the restart has to set the scale back to 1,
        // as checked below.
        Assert.Equal(0, game.Time.Scale);
        Assert.Equal("SCORE 42", game.Need("MenuPanel").FindChild("FinalScore")!.Need<Label>().text);

        game.Need("MenuPanel").FindChild("PlayAgain")!.Need<Button>().Click();
        // No preference is stored, so the new run plays on NORMAL. Waiting two seconds past its
        // first wave delay proves that enemies spawn again.
        host.Seconds(PigSiege.Content.Tuning.DifficultyTuning.Normal.FirstWaveDelay + 2);

        var pig = game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        Assert.Equal(1, game.Time.Scale);
        Assert.Equal(pig.maxHealth, pig.currentHealth);
        Assert.Null(game.Find("MenuPanel"));
        Assert.True(game.CountWithTag(Tags.Enemy) > 0);
        // A second pig here would mean that the old run's objects outlived the restart.
        Assert.Single(game.FindAllWithTag(Tags.Character));
        Assert.Equal(0, game.ExceptionCount);
    }

    [Fact]
    public void The_menu_leads_into_the_level()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 9 });
        var game = host.Game;
        // Without a scene number the game opens on the menu.
        GameContent.Start(game);
        host.Frames(2);
        Assert.Equal(SceneNames.Menu, game.Scenes.Active.Name);
        game.Need("PlayButton").Need<Button>().Click();
        host.Frames(2);
        Assert.Equal(SceneNames.Level, game.Scenes.Active.Name);
        Assert.NotNull(game.FindWithTag(Tags.Character));
    }
}
