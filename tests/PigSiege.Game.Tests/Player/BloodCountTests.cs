/*
 * Checks that the number the pig keeps in bloodobjcount agrees with the objects tagged as blood
 * while surplus splats are removed. Level starts the first level with a fixed seed, runs it for
 * one second and returns the host with the pig. The tests then write the counter by hand and
 * advance the host, which the caller has to dispose.
 */
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Player;

/// <summary>The pig's splat counter against the splats really left, on the real level.</summary>
public class BloodCountTests
{
    private static (HeadlessHost Host, JoystickPlayerExample Pig) Level()
    {
        var host = new HeadlessHost(new GameOptions { Seed = 4 });
        GameContent.Start(host.Game, 1);
        host.Seconds(1);
        return (host, host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void The_counter_follows_the_splats_whatever_the_steps_per_frame(int stepsPerFrame)
    {
        var (host, pig) = Level();
        using var _ = host;
        var game = host.Game;
        int before = game.CountWithTag(Tags.Blood);
        for (int i = 0; i < 20; i++) game.CreateObject("blood(Clone)").Tag = Tags.Blood;
        // The counter is kept apart from the tags, so splats created here must be added to it by
        // hand.
        pig.bloodobjcount = before + 20;

        host.FrameDelta = game.Time.StepLength * stepsPerFrame;
        for (int frame = 0; frame < 40; frame++)
        {
            host.Frame();
            Assert.Equal(game.CountWithTag(Tags.Blood), pig.bloodobjcount);
        }
        // Removal ends one below the limit, not at it.
        Assert.Equal(JoystickPlayerExample.BloodLimit - 1, pig.bloodobjcount);
    }

    [Fact]
    public void A_counter_over_the_limit_with_no_splat_left_lets_the_death_run_and_starts_afresh()
    {
        var (host, pig) = Level();
        using var _ = host;
        var game = host.Game;
        foreach (var splat in game.FindAllWithTag(Tags.Blood)) game.Destroy(splat);
        host.Frame();
        pig.bloodobjcount = 20;

        pig.TakeDamage(1000);
        host.Seconds(3);
        Assert.Equal(0, game.Time.Scale);
        Assert.True(pig.MenuPanel!.ActiveSelf);
        Assert.Equal(0, pig.bloodobjcount);
    }
}
