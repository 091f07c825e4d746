/*
 * Plays the level headless with a simulated gamepad to check two settings, one-hand mode and
 * rumble strength. The first test lets the autopilot steer but strips its aim and button input
 * before each frame, then waits for the spawner's count to rise, which marks the second wave. The
 * second hurts and kills the pig directly and reads the rumble requests the input has collected.
 * Both store their setting before GameContent.Start.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Controls;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;
using Xunit.Abstractions;

namespace PigSiege.Tests.Controls;

/// <summary>One-hand play and rumble on the real level.</summary>
public class OneHandTests(ITestOutputHelper output)
{
    /// <summary>Without one-hand mode the same thumb on the movement stick alone clears nothing (the turret is held, so the kills are the pig's).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_hand_mode_clears_the_first_wave_with_the_autopilots_movement_only(bool oneHand)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 7 });
        var g = host.Game;
        var s = ControlSettings.Load(g);
        s.OneHand = oneHand;
        s.Store(g);
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.TurretGun).Need<shoot>().Enabled = false;
        var pilot = new Autopilot();
        var input = Input.Of(g);
        host.BeforeFrame = game =>
        {
            // Drive must come first: it sets the whole pad, and the lines after it take back all
            // but the movement.
            pilot.Drive(game);
            // One hand: only the movement stick; no aim stick, no buttons.
            input.SetGamepadStick(GamepadStick.Right, Vector2.Zero);
            input.SetGamepadButton(GamepadButton.North, false);
            input.SetGamepadButton(GamepadButton.East, false);
        };
        host.Seconds(1);
        var spawner = g.Need(Names.Spawners).Need<SpawnEnemy>();
        float firstWave = spawner.HowManyWillSpawn;
        Assert.Equal(oneHand, g.Find(global::PigSiege.Content.Level.PlayControls.AssistLabelName) is not null);
        var pig = g.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        double t = 0;
        // Runs until the count passes that of the first wave, the pig dies or time runs out: 150 s
        // with one-hand mode and 90 s without, checked once a second.
        while (spawner.HowManyWillSpawn <= firstWave && t < (oneHand ? 150 : 90) && pig.currentHealth > 0)
        {
            host.Seconds(1);
            t += 1;
        }
        output.WriteLine($"wave 2 after {t} s, health {pig.currentHealth}");
        if (!oneHand)
        {
            // Without the mode the run may end by death or by time, but never by a cleared wave.
            Assert.Equal(firstWave, spawner.HowManyWillSpawn);
            return;
        }
        Assert.True(pig.currentHealth > 0, "the pig died in the first wave");
        Assert.True(spawner.HowManyWillSpawn > firstWave, $"the first wave was not cleared in {t} s");
    }

    [Theory]
    [InlineData(100, 0.5f, 1f)]
    [InlineData(50, 0.25f, 0.5f)]
    [InlineData(0, 0f, 0f)]
    public void A_hit_and_the_death_ask_the_gamepad_for_rumble_scaled_by_the_setting(int percent, float hit, float death)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var g = host.Game;
        var s = ControlSettings.Load(g);
        s.Rumble = percent;
        s.Store(g);
        GameContent.Start(g, 1);
        host.Frame();
        // With no enemies arriving, the two hits below are the ones that cause rumble.
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        var input = Input.Of(g);
        Assert.Empty(input.RumbleRequests);
        var pig = g.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        pig.TakeDamage(10);
        host.Frames(2);
        pig.TakeDamage(1000);
        host.Frames(2);
        var asked = input.RumbleRequests.Select(r => r.Strength).ToArray();
        // At 0 percent nothing is requested at all, not even a rumble of zero strength.
        if (percent == 0) { Assert.Empty(asked); return; }
        Assert.Equal(new[] { hit, death }, asked);
        // The list keeps both requests, but taking one hands out just the latest: at 50 percent
        // that is the death's 0.5 and not the hit's 0.25. A second take finds nothing.
        Assert.True(input.TryTakeRumble(out var last));
        Assert.Equal(death, last.Strength);
        Assert.False(input.TryTakeRumble(out _));
    }
}
