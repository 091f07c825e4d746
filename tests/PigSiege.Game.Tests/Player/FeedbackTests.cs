/*
 * Runs the real level without a window and checks the feedback laid over play: kill flash and
 * points, gun kick and view shake, the low-health pulse, the pig's ring and the width of enemy
 * bars. Most tests take a started host from Level, change the game's state directly, run a frame,
 * then read the feedback component and the GUI commands from Drawn. The last test instead compares
 * digests of two autopilot runs made by Play, one with the feedback components disabled.
 */
using PigSiege.Content;
using PigSiege.Desktop;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Tests.Player;

/// <summary>The feedback over play, on the real level: what it shows, and that it changes nothing in play.</summary>
public class FeedbackTests
{
    private static HeadlessHost Level(int seed = 6)
    {
        var host = new HeadlessHost(new GameOptions { Seed = seed });
        GameContent.Start(host.Game, 1, 1);
        host.Seconds(1);
        return host;
    }

    /// <summary>
    /// Reads the command list as the latest frame left it, so a test runs a frame after changing
    /// state and before looking here.
    /// </summary>
    private static IEnumerable<GuiCommand> Drawn(HeadlessHost host) => host.Game.Gui.Commands;

    [Fact]
    public void A_kill_flashes_and_pops_its_points_where_the_enemy_fell()
    {
        using var host = Level();
        var g = host.Game;
        // Gives the waves time to bring in a zombie; without one, First throws.
        host.Seconds(4);
        var zombie = g.FindAllWithTag(Tags.Enemy).Select(e => e.Get<Zombie>()).First(z => z is not null)!;
        int points = zombie.addscore;
        zombie.TakeDamage(100000);
        host.Frame();
        var feedback = g.Need(PigSiege.Content.Level.Hud.CanvasName).Need<KillFeedback>();
        Assert.True(feedback.Flash > 0);
        var pop = Assert.Single(feedback.Pops);
        Assert.Equal("+" + points, pop.Text);
        Assert.Contains(Drawn(host), c => c.Kind == GuiCommandKind.Text && c.Text == pop.Text);
        Assert.Contains(Drawn(host), c => c.Kind == GuiCommandKind.Fill && c.Rect.Width >= Screen.Of(g).Width);
        host.Seconds(1);
        Assert.Empty(feedback.Pops);
        Assert.Equal(0, feedback.Flash);
        // The low-health glow draws a fill too, so this also relies on the pig still being in good
        // health.
        Assert.DoesNotContain(Drawn(host), c => c.Kind == GuiCommandKind.Fill);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shotgun_shot_kicks_the_gun_and_shakes_the_view_unless_shaking_is_off(bool shakeOff)
    {
        using var host = Level();
        var g = host.Game;
        ScreenShake.SetOff(g, shakeOff);
        var pig = g.NeedWithTag(Tags.Character);
        var kick = pig.Need<GunKick>();
        var shake = g.NeedWithTag(Tags.MainCamera).Need<ViewShake>();
        var cam = g.NeedWithTag(Tags.MainCamera).Need<Camera>();
        var pose = cam.Transform.Position;
        var guns = new List<GunProperties>();
        pig.GetAllInChildren(guns, includeInactive: true);
        var shotgun = guns.First(x => x.Doublebarrel);
        // With the shotgun as the one active gun, the kick can be put down to it; the frame that
        // follows lets the switch settle before the ammo drops.
        foreach (var gun in guns) gun.Object.SetActive(gun == shotgun);
        host.Frame();
        // Nothing is fired: the kick and the shake have to come from the ammo count falling by one
        // between two frames.
        shotgun.ammo -= 1;
        host.Frame();
        Assert.True(kick.Kick > 0);
        Assert.Equal(!shakeOff, shake.IsShaking);
        Assert.Equal(!shakeOff, cam.viewOffset != default);
        host.Seconds(0.5f);
        Assert.Equal(0, kick.Kick);
        Assert.Equal(default, cam.viewOffset);
        Assert.Equal(0, cam.viewRoll);
    }

    [Fact]
    public void At_low_health_the_heart_beats_and_the_edges_glow_and_not_above()
    {
        using var host = Level();
        var g = host.Game;
        var pulse = g.Need(PigSiege.Content.Level.Hud.CanvasName).Need<LowHealthPulse>();
        var pig = g.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        host.Seconds(2);
        Assert.False(pulse.Beating);
        Assert.Equal(0, pulse.Beats);
        // A fifth of full health, in whole numbers: a maximum of 100 would give 20.
        pig.currentHealth = pig.maxHealth / 5;
        host.Frame();
        Assert.True(pulse.Beating);
        Assert.True(pulse.Glow > 0);
        Assert.Contains(Drawn(host), c => c.Kind == GuiCommandKind.Fill);
        host.Seconds(3);
        Assert.True(pulse.Beats >= 3, $"{pulse.Beats} beats");
        pig.currentHealth = pig.maxHealth;
        host.Frame();
        Assert.False(pulse.Beating);
        Assert.DoesNotContain(Drawn(host), c => c.Kind == GuiCommandKind.Fill);
    }

    [Fact]
    public void The_pig_wears_a_ring_drawn_through_the_crowd_and_enemy_bars_are_wide_enough_to_read()
    {
        using var host = Level();
        var g = host.Game;
        host.Seconds(4);
        var pig = g.NeedWithTag(Tags.Character);
        // The ring is recognised by its look, drawn on top, unlit and in the ring colour, with one
        // renderer for each segment.
        var ring = pig.GetAll<MeshRenderer>().Where(m => m.onTop && m.unlit && m.color == PigSiege.Content.Level.Readability.RingColour).ToList();
        Assert.Equal(PigSiege.Content.Level.Readability.RingSegments, ring.Count);
        Assert.All(ring, m => Assert.True(m.Visible));
        var bar = g.FindAllWithTag(Tags.Enemy).Select(e => e.FindChild("healthbar")).First(b => b is not null)!;
        var canvas = bar.GetInChildren<Canvas>()!;
        // Reference width times world units per unit is the width in the world: 200 at 0.05 would
        // be just enough.
        Assert.True(canvas.referenceWidth * canvas.worldUnitsPerUnit >= 10, $"{canvas.referenceWidth * canvas.worldUnitsPerUnit} units wide");
    }

    /// <summary>The autopilot plays; with the feedback switched off from the start or left on, the same run.</summary>
    private static string Play(int seed, float seconds, bool feedback)
    {
        var game = new Game(new GameOptions { Seed = seed });
        GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, HeadlessRun.FrameDelta);
        host.BeforeFrame = PigSiege.Desktop.Autopilot.Create();
        GameContent.Start(host.Game, 1);
        if (!feedback)
        {
            // The components are looked up after a first frame. The other branch runs that frame
            // as well, so both runs have the same length and their digests can be compared.
            host.Frame();
            foreach (var c in game.FindAll<KillFeedback>()) c.Enabled = false;
            foreach (var c in game.FindAll<LowHealthPulse>()) c.Enabled = false;
            foreach (var c in game.FindAll<GunKick>()) c.Enabled = false;
            foreach (var c in game.FindAll<ViewShake>()) c.Enabled = false;
        }
        else host.Frame();
        host.Seconds(seconds);
        return RunDigest.Of(host.Game);
    }

    [Fact]
    public void The_feedback_changes_nothing_the_digest_sees()
    {
        Assert.Equal(Play(8, 60, feedback: false), Play(8, 60, feedback: true));
    }
}
