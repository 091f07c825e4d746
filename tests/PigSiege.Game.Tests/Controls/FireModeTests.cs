/*
 * Measures by ammo spent when the pistol fires under the Hold, Toggle and Auto modes of mouse and
 * gamepad. Each test calls Level, which saves the settings, starts the level and returns a running
 * host with its pistol, then calls Shots for one stretch of time after another. A stretch that
 * should fire expects at least two shots, so that a single shot on the press does not pass for
 * continued fire. A stretch that should not expects exactly none.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Controls;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Weapons;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Controls;

/// <summary>Each fire mode on scripted input, on the real level: when the pistol fires and when it stops.</summary>
public class FireModeTests
{
    /// <summary>
    /// Where Level leaves the pointer, so that the mouse modes have a spot on the field to fire at.
    /// </summary>
    private static readonly Vector2 Field = new(900, 250);

    /// <summary>
    /// The settings are stored before Start because the run plays with those it started with. The
    /// spawner is switched off after the first frame to keep new enemies out of the count. The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, GunProperties Pistol) Level(Action<ControlSettings> settings)
    {
        var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var g = host.Game;
        var s = ControlSettings.Load(g);
        settings(s);
        s.Store(g);
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        Input.Of(g).SetPointerPosition(Field);
        return (host, g.NeedWithTag(Tags.Gun).Need<GunProperties>());
    }

    /// <summary>Shots fired over <paramref name="seconds"/> with what <paramref name="hold"/> sets held.</summary>
    private static int Shots(HeadlessHost host, GunProperties pistol, float seconds, Action? hold = null, Action? release = null)
    {
        int before = pistol.ammo;
        hold?.Invoke();
        host.Seconds(seconds);
        release?.Invoke();
        // The frame after the release lets the game see it, and a shot in that frame still counts.
        host.Frame();
        // The count is the drop in ammo, so it holds only while nothing adds ammo during the
        // stretch.
        return before - pistol.ammo;
    }

    [Fact]
    public void Mouse_hold_fires_while_the_button_is_held_on_the_field()
    {
        var (host, pistol) = Level(s => s.MouseFire = FireMode.Hold);
        using var _ = host;
        var input = Input.Of(host.Game);
        Assert.Equal(0, Shots(host, pistol, 1));
        Assert.True(Shots(host, pistol, 1, () => input.SetPointerButton(PointerButton.Left, true), () => input.SetPointerButton(PointerButton.Left, false)) >= 2);
        Assert.Equal(0, Shots(host, pistol, 1));
    }

    [Fact]
    public void Mouse_toggle_fires_from_one_click_to_the_next()
    {
        var (host, pistol) = Level(s => s.MouseFire = FireMode.Toggle);
        using var _ = host;
        var input = Input.Of(host.Game);
        // Press and release each get a frame of their own, so the game sees one full click.
        void Click() { input.SetPointerButton(PointerButton.Left, true); host.Frame(); input.SetPointerButton(PointerButton.Left, false); host.Frame(); }
        Assert.Equal(0, Shots(host, pistol, 1));
        Click();
        Assert.True(Shots(host, pistol, 1) >= 2);
        Click();
        // This frame runs before Shots reads the ammo, so a shot fired in it stays out of the
        // count that must be zero.
        host.Frame();
        Assert.Equal(0, Shots(host, pistol, 1));
    }

    [Fact]
    public void Mouse_auto_fires_at_the_cursor_without_a_button()
    {
        var (host, pistol) = Level(s => s.MouseFire = FireMode.Auto);
        using var _ = host;
        Assert.True(Shots(host, pistol, 1) >= 2);
    }

    [Fact]
    public void Pad_auto_fires_while_the_aim_stick_is_pushed()
    {
        // No setting is changed, as Auto is already the default for the pad.
        var (host, pistol) = Level(_ => { });
        using var _ = host;
        var input = Input.Of(host.Game);
        input.SetGamepadConnected(true);
        Assert.Equal(0, Shots(host, pistol, 1));
        Assert.True(Shots(host, pistol, 1, () => input.SetGamepadStick(GamepadStick.Right, new Vector2(1, 0)), () => input.SetGamepadStick(GamepadStick.Right, Vector2.Zero)) >= 2);
        host.Frame();
        Assert.Equal(0, Shots(host, pistol, 1));
    }

    [Fact]
    public void Pad_hold_fires_only_with_the_fire_button_and_the_stick_only_turns_the_gun()
    {
        var (host, pistol) = Level(s => s.PadFire = FireMode.Hold);
        using var _ = host;
        var input = Input.Of(host.Game);
        input.SetGamepadConnected(true);
        // The same stick push that fires under Auto must cost no ammo under Hold.
        Assert.Equal(0, Shots(host, pistol, 1, () => input.SetGamepadStick(GamepadStick.Right, new Vector2(1, 0)), () => input.SetGamepadStick(GamepadStick.Right, Vector2.Zero)));
        Assert.True(Shots(host, pistol, 1, () => input.SetGamepadButton(GamepadButton.RightTriggerButton, true), () => input.SetGamepadButton(GamepadButton.RightTriggerButton, false)) >= 2);
        host.Frame();
        Assert.Equal(0, Shots(host, pistol, 1));
    }

    [Fact]
    public void Pad_toggle_fires_from_one_press_of_the_fire_button_to_the_next()
    {
        var (host, pistol) = Level(s => s.PadFire = FireMode.Toggle);
        using var _ = host;
        Tap(host, GamepadButton.RightTriggerButton);
        Assert.True(Shots(host, pistol, 1) >= 2);
        Tap(host, GamepadButton.RightTriggerButton);
        Assert.Equal(0, Shots(host, pistol, 1));
    }

    [Fact]
    public void With_the_defaults_the_run_has_no_aim_assist_and_fires_as_before()
    {
        var (host, _) = Level(_ => { });
        using var __ = host;
        var gun = host.Game.NeedWithTag(Tags.Character).Need<Gun>();
        // A cone of zero and no assist label on the screen are how a run without aim assist shows.
        Assert.Equal(0, gun.assistCone);
        var s = ControlSettings.Of(host.Game);
        Assert.Equal(AimAssistLevel.Off, s.AimAssist);
        Assert.False(s.OneHand);
        Assert.Equal((FireMode.Hold, FireMode.Auto), (s.MouseFire, s.PadFire));
        Assert.Null(host.Game.Find(global::PigSiege.Content.Level.PlayControls.AssistLabelName));
    }
}
