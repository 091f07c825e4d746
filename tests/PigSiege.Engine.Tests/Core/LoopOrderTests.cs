/*
 * Checks what the main loop does within a frame and which components it calls. Small helper
 * components count or log their callbacks while a headless host runs whole frames, seconds or
 * physics steps, and the tests compare those counts with the game's clock and step counter.
 * Contact tests send a moving ball into a box and look at who heard of it. The timing tests feed
 * in unusual frame lengths, through the host's FrameDelta or directly through RunFrame, to pin
 * down the clamping and capping rules.
 */
using System.Numerics;
using PigSiege.Engine.Tests.Physics;
using PigSiege.Engine.Tests.Preferences;

namespace PigSiege.Engine.Tests.Core;

/// <summary>On its first step, creates an object that counts its own steps and frames.</summary>
internal sealed class StepSpawner : Component
{
    public Counter? spawned;
    protected internal override void OnStep()
    {
        // Keeps it to a single spawn; without the guard a further counter would appear in later
        // steps and the expected counts would no longer belong to one object.
        if (spawned is not null) return;
        spawned = Game.CreateObject("spawned").Add<Counter>();
    }
}

/// <summary>Hears contact beginnings only.</summary>
internal sealed class BeginsOnly : Component, IContactListener
{
    public int begins;
    /// <summary>
    /// The one contact callback this class implements. The profile in the test below must therefore
    /// show a cost for beginnings and none for stays.
    /// </summary>
    public void OnContactBegin(Contact contact) => begins++;
}

public class LoopOrderTests
{
    [Fact]
    public void Contacts_go_only_to_the_components_that_handle_them()
    {
        using var host = World.Host();
        var g = host.Game;
        World.Box(g, "Box", new Vector3(3, 0, 0), new Vector3(1, 4, 4), trigger: false);
        // At 5 units a second and 0.02 s a step, 60 steps would carry the ball 6 units, so it
        // meets the box at x = 3 well before the run ends.
        var ball = World.Ball(g, "Ball", Vector3.Zero, 0.5f, b => b.velocity = new Vector3(5, 0, 0));
        var begins = ball.Add<BeginsOnly>();
        var log = ball.Add<PhysicsLog>();
        // Has to be set before the steps run. Costs are then gathered under names of the form
        // "Type.callback", which makes them a record of who was called.
        g.Profile = new LoopProfile { PerComponent = true };
        host.Steps(60);
        Assert.Equal(1, begins.begins);
        Assert.True(log.events.Count > 1, "the ball rests against the box: begin, then stays");
        var heard = g.Profile.ComponentCosts.Select(c => c.Name).ToList();
        Assert.Contains("BeginsOnly.contact", heard);
        Assert.DoesNotContain("BeginsOnly.contact-stay", heard);
        Assert.Contains("PhysicsLog.contact-stay", heard);
        // The body and collider sit on the same ball but handle no contacts, so the loop must not
        // spend a call on them.
        Assert.DoesNotContain(heard, n => n.StartsWith("RigidBody.", StringComparison.Ordinal) || n.StartsWith("SphereCollider.", StringComparison.Ordinal));
    }

    [Fact]
    public void Preferences_are_autosaved_while_the_game_runs()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new GameOptions { DataFolder = folder.Path });
        host.Game.Prefs.SetInt("money", 42);
        // Stops half a second short of the autosave, when nothing may be on disk yet. The further
        // second passes the mark by half a second, enough for one write and no more.
        host.Seconds((float)PreferenceStore.DefaultAutosaveSeconds - 0.5f);
        Assert.Equal(0, host.Game.Prefs.DiskWrites);
        host.Seconds(1f);
        // A running game's saves are written on the preference writer's thread.
        Assert.True(host.Game.Prefs.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, host.Game.Prefs.DiskWrites);
        // A second store opened on the same folder has to read the file, so this proves the value
        // reached the disk and not only memory.
        Assert.Equal(42, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabled_components_hear_no_contacts_or_triggers(bool trigger)
    {
        using var host = World.Host();
        var g = host.Game;
        World.Box(g, "Box", new Vector3(3, 0, 0), new Vector3(1, 4, 4), trigger);
        var ball = World.Ball(g, "Ball", Vector3.Zero, 0.5f, b => b.velocity = new Vector3(5, 0, 0));
        var heard = ball.Add<PhysicsLog>();
        // Two logs on one ball differ only in Enabled. The first proves that the meeting took
        // place, without which an empty second log would mean nothing.
        var deaf = ball.Add<PhysicsLog>();
        deaf.Enabled = false;
        host.Steps(60);
        Assert.Equal(1, trigger ? heard.triggerBegin : heard.contactBegin);
        Assert.Empty(deaf.events);
    }

    [Fact]
    public void Objects_created_in_a_step_take_part_in_the_rest_of_that_frames_steps()
    {
        using var host = new HeadlessHost { FrameDelta = 0.06f }; // three steps a frame
        var spawner = host.Game.CreateObject("spawner").Add<StepSpawner>();
        host.Frame();
        Assert.Equal(3, host.Game.Time.StepCount);
        Assert.NotNull(spawner.spawned);
        // The spawner creates it in step 1, so it takes part in steps 2 and 3, and then in the
        // frame callback that follows the steps.
        Assert.Equal(2, spawner.spawned.steps);
        Assert.Equal(1, spawner.spawned.frames);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_delta_that_is_not_a_length_of_time_counts_as_zero(float bad)
    {
        using var host = new HeadlessHost();
        var counter = host.Game.CreateObject("c").Add<Counter>();
        host.Frames(3);
        var time = host.Game.Time;
        double now = time.Now, real = time.RealTime;
        long steps = time.StepCount;

        // Goes straight to the game with the bad value. The clocks must stay exactly where they
        // were, yet the frame itself still runs, which takes the counter from 3 to 4.
        host.Game.RunFrame(bad);
        Assert.Equal(now, time.Now);
        Assert.Equal(real, time.RealTime);
        Assert.Equal(steps, time.StepCount);
        Assert.Equal(0f, time.Delta);
        Assert.Equal(4, counter.frames);

        host.Frame();
        // A NaN added to a clock would stay in it for good, so an ordinary frame afterwards has to
        // advance the time by its usual 1/60 s.
        Assert.InRange(time.Now - now, 1 / 60.0 - 1e-6, 1 / 60.0 + 1e-6);
    }

    /// <summary>A slow frame runs at most the capped number of steps; the backlog is dropped, not carried over.</summary>
    [Theory]
    [InlineData(3, 0.1f, 3)]
    [InlineData(8, 0.1f, 5)]
    [InlineData(1, 0.05f, 1)]
    [InlineData(2, 0.3f, 2)] // longer than the longest frame: clamped first, then capped
    public void A_slow_frame_runs_at_most_the_capped_steps(int cap, float delta, int steps)
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        // With a step of 0.02 s, a frame of 0.1 s is worth 5 steps: a cap of 3 cuts it to 3, a cap
        // of 8 leaves all 5.
        g.MaxStepsPerFrame = cap;
        var counter = g.CreateObject("c").Add<Counter>();
        g.RunFrame(delta);
        Assert.Equal(steps, g.Time.StepCount);
        Assert.Equal(steps, counter.steps);
        // Game time advances only by the steps that ran. With cap 3 and 0.1 s it reads 0.06, not
        // 0.1.
        Assert.Equal(steps * g.Time.StepLength, g.Time.Now, 4);

        // One step's worth of time must give one step. Had the two steps dropped at cap 3 been
        // carried over, this frame would run three.
        g.RunFrame(g.Time.StepLength);
        Assert.Equal(steps + 1, g.Time.StepCount);
    }
}
