/*
 * Plays headless games on the real level with an autopilot hooked in before each frame, then
 * judges the play from digests, kills, walls, stick movement and position. The tests that own a
 * host set the hook before they start the content and step frames, so the pilot acts from the
 * first frame. The replay class records a piloted run and resimulates it with no pilot passed in,
 * leaving the recording as the source of input.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Player;

/// <summary>The player-like autopilots on the real level: they fight through the sticks, build nothing, and a seed repeats.</summary>
public class PlayerLikePilotTests
{
    /// <summary>
    /// Plays one game on a fresh host and fails if an exception was counted. The tuple is filled
    /// before the host is disposed, so callers get plain values and no live game.
    /// </summary>
    private static (string Digest, int Kills, string Summary, int Walls) Run(BotSkill skill, int seed, float seconds)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = seed });
        host.BeforeFrame = PlayerLikePilot.Create(skill);
        var report = RunReport.Attach(host.Game);
        GameContent.Start(host.Game, 1);
        host.Seconds(seconds);
        Assert.Equal(0, host.Game.ExceptionCount);
        return (RunDigest.Of(host.Game), report.ZombieKills, report.Summary(), PigSiege.Building.BuildStats.Of(host.Game).WallsPlaced);
    }

    [Theory]
    [InlineData(BotSkill.Novice)]
    [InlineData(BotSkill.Casual)]
    public void Each_skill_kills_builds_no_walls_and_repeats_with_its_seed(BotSkill skill)
    {
        var a = Run(skill, 11, 50);
        var b = Run(skill, 11, 50);
        Assert.Equal(a.Digest, b.Digest);
        Assert.True(a.Kills >= 3, a.Summary);
        Assert.Equal(0, a.Walls);
    }

    [Fact]
    public void The_novice_reacts_late_to_what_comes_on_screen()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        host.BeforeFrame = PlayerLikePilot.Create(BotSkill.Novice);
        GameContent.Start(host.Game, 1);
        var g = host.Game;
        var input = Input.Of(g);
        double? seen = null, aimed = null;
        // Gives up after 1800 frames, and stops as soon as the right stick leaves its centre.
        for (int i = 0; i < 60 * 30 && aimed is null; i++)
        {
            host.Frame();
            var cam = Camera.Main(g);
            if (seen is null && cam is not null)
                foreach (var e in g.FindAllWithTag(Tags.Enemy))
                    if (cam.IsVisible(e.Transform.Position)) { seen = g.Time.Now; break; }
            // Aiming before an enemy is visible ends the loop with seen still null, which fails
            // the test.
            if (input.GetStick(GamepadStick.Right) != Vector2.Zero) aimed = g.Time.Now;
        }
        Assert.NotNull(seen);
        Assert.NotNull(aimed);
        // Too quick fails as well as too slow: the delay may run one decision interval past the
        // reaction time, with 0.02 and 0.05 seconds of slack at the two ends.
        Assert.InRange(aimed!.Value - seen!.Value, BotStyle.Novice.ReactionSeconds - 0.02, BotStyle.Novice.ReactionSeconds + BotStyle.Novice.DecisionSeconds + 0.05);
    }

    /// <summary>
    /// On the mission yard's south-east corner, fleeing a zombie that comes from the yard: every way away from
    /// it starts in the walls' margin, and the novice used to push on into the corner for good.
    /// </summary>
    [Fact]
    public void A_cornered_novice_steps_off_the_wall_and_gets_out()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        host.BeforeFrame = PlayerLikePilot.Create(BotSkill.Novice);
        var g = host.Game;
        GameContent.Start(g, 1, map: 2);
        host.Frame();
        g.Need(Names.Spawners).Need<PigSiege.Enemies.SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        // With spawning off, this leaves the zombie placed below as the one to flee. ToList
        // finishes the search before Destroy changes the scene.
        foreach (var e in g.FindAllWithTag(Tags.Enemy).Concat(g.FindAllWithTag(Tags.Devil)).ToList()) g.Destroy(e);
        var pig = g.NeedWithTag(Tags.Character);
        var controller = pig.Need<JoystickPlayerExample>();
        controller.maxHealth = controller.currentHealth = 100_000;
        var corner = new Vector3(596.8f, -20, 43.2f);
        pig.Transform.Position = corner;
        host.Frames(2);
        // Offset (-14.8, 11.8) from the corner over the ground, about 18.9 units away.
        g.Instantiate(Templates.Of(g).Zombies.Ordinary[0], new Vector3(582, -20, 55), Quaternion.Identity);
        float farthest = 0;
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Frame();
            // Ignores height and keeps the maximum, so a pig that gets out and comes back still
            // counts.
            farthest = MathF.Max(farthest, Vector2.Distance(new(corner.X, corner.Z), new(pig.Transform.Position.X, pig.Transform.Position.Z)));
        }
        Assert.True(farthest > 15f, $"the pig stayed in the corner: at most {farthest:0.#} units out, now at {pig.Transform.Position}");
        Assert.Equal(0, g.ExceptionCount);
    }
}

/// <summary>A player-like pilot's run replays from its sticks and keys alone: its whims draw nothing from the game's numbers.</summary>
public class PlayerLikePilotReplayTests
{
    [Theory]
    [InlineData(BotSkill.Novice)]
    [InlineData(BotSkill.Casual)]
    public void Its_run_replays_to_the_recorded_digest(BotSkill skill)
    {
        var replay = PigSiege.Tests.Replays.ReplayRoundTripTests.Record(6, 40, PlayerLikePilot.Create(skill));
        var outcome = PigSiege.Replays.ReplayVerifier.Resimulate(replay, TimeSpan.FromMinutes(2), CancellationToken.None);
        // A resimulation that failed outright shows its error here, before the next check names a
        // divergent frame.
        Assert.Null(outcome.Error);
        Assert.True(outcome.Ok, $"parted by frame {outcome.FirstDivergentFrame}");
    }
}
