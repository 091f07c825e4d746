/*
 * Runs a small physics scene with a LoopProfile attached and checks what it gathered. The scene
 * has a ball that falls onto the ground and a Counter, so steps, frames and contacts all occur.
 * The loop fills the profile only while it is assigned to Game.Profile; costs for single callbacks
 * also need PerComponent.
 */
using System.Numerics;
using PigSiege.Engine.Tests.Physics;

namespace PigSiege.Engine.Tests.Core;

/// <summary>What the loop records into a profile: counts and names only; the times are for benchmarks.</summary>
public class LoopProfileTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_profile_counts_frames_steps_phases_systems_and_with_per_component_the_callbacks(bool perComponent)
    {
        using var host = World.Host(new Vector3(0, -10, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(10, 2, 10));
        var ball = World.Ball(g, "Ball", new Vector3(0, 0.6f, 0));
        ball.Log();
        g.CreateObject("counter").Add<Counter>();
        host.FrameDelta = 0.04f; // two steps a frame
        var profile = new LoopProfile { PerComponent = perComponent, KeepSteps = true };
        g.Profile = profile;
        host.Frames(10);

        Assert.Equal(10, profile.Frames);
        // Ten frames of 0.04 s make 0.4 s, or 20 steps of 0.02 s; KeepSteps stores a tick count
        // for each.
        Assert.Equal(20, profile.Steps);
        Assert.Equal(20, profile.StepTicks.Count);
        Assert.Equal(profile.StepTicks.Max(), profile.MaxStepTicks);
        Assert.Contains("PhysicsWorld", profile.SystemTicks.Keys);
        Assert.Contains("AudioSystem", profile.SystemTicks.Keys);
        foreach (var phase in new[] { "step", "frame", "routines", "after-frame", "end", "PhysicsWorld" })
            Assert.Contains(phase, profile.AllocatedBytes.Keys);
        var callbacks = profile.ComponentCosts.Select(c => c.Name).ToList();
        if (perComponent)
        {
            Assert.Contains("Counter.frame", callbacks);
            Assert.Contains("Counter.step", callbacks);
            Assert.Contains("PhysicsLog.contact", callbacks);
            Assert.Contains("PhysicsLog.contact-stay", callbacks);
        }
        else Assert.Empty(callbacks);

        // Detaching stops the recording but keeps the figures: Frames is still 10 after five more
        // frames.
        g.Profile = null;
        host.Frames(5);
        Assert.Equal(10, profile.Frames);
        profile.Reset();
        Assert.Equal(0, profile.Steps);
        Assert.Empty(profile.SystemTicks);
    }
}
