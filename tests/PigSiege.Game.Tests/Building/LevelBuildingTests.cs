/*
 * Exercises building on map one as the player meets it: walls by gamepad, keyboard and mouse, the
 * route preview and the rescan of the path graph, the shake setting and the turret. Every test
 * starts from StartLevel, which turns the spawner off and lets the level settle for a second.
 * Walls are found by name among the game's objects, where a placed wall has no parent and a
 * preview has one.
 */
using System.Numerics;
using PigSiege.Building;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Tests.Building;

/// <summary>Build mode on the real level: the buttons, the stock, the preview with its route, the turret and the shake setting.</summary>
public class LevelBuildingTests
{
    /// <summary>
    /// The spawner is disabled after the first frame so that its enemies do not disturb the test.
    /// The fixed seed keeps the random choices the same from run to run, and the caller disposes
    /// the host.
    /// </summary>
    private static HeadlessHost StartLevel()
    {
        var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 9 }));
        GameContent.Start(host.Game, 1);
        host.Frame();
        host.Game.Need(Names.Spawners).Need<PigSiege.Enemies.SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        return host;
    }

    [Fact]
    public void The_gamepad_builds_and_places_a_wall_that_stands_on_the_ground_and_the_rescan_blocks_it()
    {
        using var host = StartLevel();
        var g = host.Game;
        var pig = g.NeedWithTag(Tags.Character);
        var slot = g.Need(Names.SlotWalls).Need<wall>();
        Assert.Equal(BuildTuning.Map1Walls, slot.wallscount);
        var input = Input.Of(g);
        input.SetGamepadConnected(true);
        void Press(GamepadButton b)
        {
            // Down for one frame and up for the next, so two calls in a row count as two separate
            // presses.
            input.SetGamepadButton(b, true);
            host.Frame();
            input.SetGamepadButton(b, false);
            host.Frame();
        }

        Press(GamepadButton.North);
        var route = g.FindObjectOfType<RoutePreview>()!;
        Assert.True(route.Showing);
        Assert.NotEmpty(route.RouteWithWall);
        Assert.True(g.Need(PigSiege.Content.Level.BuildMode.CancelName).ActiveSelf);

        Press(GamepadButton.North);
        // The preview has the same name as a placed wall but hangs on a parent, so the parent
        // check leaves only the placed one.
        var wallObj = Assert.Single(g.AllObjects(), o => o.Name == Names.WallClone && o.Parent is null && !o.IsDestroyed);
        Assert.Equal(BuildTuning.Map1Walls - 1, slot.wallscount);
        Assert.False(route.Showing);
        Assert.False(g.Need(Hud.CanvasName).FindChild(PigSiege.Content.Level.BuildMode.CancelName)!.ActiveSelf);
        // The wall's box stands on the ground: its foot at the ground's top.
        var box = wallObj.Need<BoxCollider>();
        // The foot is the height of the box's centre less half its height: a centre at 5 with a
        // size of 10 gives 0. This holds for an upright, unscaled wall.
        float foot = wallObj.Transform.TransformPoint(box.center).Y - box.size.Y / 2;
        Assert.InRange(foot, -0.5f, 0.5f);
        // The rescan may take many frames, so the graph is read only once no scan is running; the
        // assertion fails if the limit runs out first.
        Assert.True(host.RunUntil(() => Navigation.Of(g).Paths!.ScansRunning == 0, 60));
        var graph = Navigation.Of(g).Graph!;
        Assert.False(graph.IsWalkable(graph.IndexAt(wallObj.Transform.Position)));
        Assert.True(pig.Need<JoystickPlayerExample>().currentHealth > 0);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("right mouse button")]
    public void A_placed_wall_a_preview_turned_red_is_white_again_after_the_cancel(string cancel)
    {
        using var host = StartLevel();
        var g = host.Game;
        var input = Input.Of(g);
        void Frames(int n) { for (int i = 0; i < n; i++) host.Frame(); }
        // The three frames after the release give the overlap between preview and placed wall time
        // to show in the colours.
        void PressB() { input.SetKey(Key.B, true); host.Frame(); input.SetKey(Key.B, false); Frames(3); }

        PressB();
        PressB();
        var placed = Assert.Single(g.AllObjects(), o => o.Name == Names.WallClone && o.Parent is null && !o.IsDestroyed);
        var look = placed.Need<MeshRenderer>();
        Assert.Equal(Color.White, look.color);
        // The third press opens a preview at the same spot, as the pig has not moved; it is the
        // standing wall's own renderer that must turn red.
        PressB();
        Assert.Equal(Color.Red, look.color);
        if (cancel == "x") input.SetKey(Key.X, true);
        else input.SetPointerButton(PointerButton.Right, true);
        host.Frame();
        // Releases both inputs whichever one was pressed, so the two cases share the rest of the
        // test.
        input.SetKey(Key.X, false);
        input.SetPointerButton(PointerButton.Right, false);
        Frames(10);
        // The preview must be gone before the colour counts: what reddened the wall has
        // disappeared without moving off it first.
        Assert.DoesNotContain(g.AllObjects(), o => o.Name == Names.WallClone && o.Parent is not null && !o.IsDestroyed);
        Assert.Equal(Color.White, look.color);
    }

    [Fact]
    public void The_screen_shake_setting_in_the_pause_panel_is_kept_as_its_own_preference()
    {
        using var host = StartLevel();
        var g = host.Game;
        var toggle = g.Need(Hud.CanvasName).FindChild("PausePanel")!.FindChild(PigSiege.Content.Level.BuildMode.ShakeToggleName)!.Need<Toggle>();
        Assert.True(toggle.isOn);
        toggle.isOn = false;
        // The preference stores the opposite of the toggle: shake off is kept as 1, shake on as 0.
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.ScreenShakeOff));
        // The camera's component is checked only after frames have run, whereas the preference is
        // written at once.
        host.Frames(2);
        var cam = g.NeedWithTag(Tags.MainCamera);
        Assert.False(cam.Need<ShakeOnTrigger>().Enabled);
        toggle.isOn = true;
        host.Frames(2);
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.ScreenShakeOff));
        Assert.True(cam.Need<ShakeOnTrigger>().Enabled);
    }

    [Fact]
    public void The_turret_stands_on_map_one_with_its_head_round_and_bullet_named_for_the_walls()
    {
        using var host = StartLevel();
        var g = host.Game;
        var head = g.Need(Names.TurretGun);
        Assert.NotNull(head.Get<turretgun>()?.shootpoint);
        var gun = head.Need<shoot>();
        Assert.True(gun.canshoot);
        Assert.Equal("bullet 1", gun.Bullet!.Name);
        Assert.Equal(Tags.Bullet, gun.Bullet.Tag);
        Assert.NotNull(head.Get<SoundSource>()?.clip);
        Assert.NotNull(head.Parent!.Get<turretbuilding>());
        // The head's parent carries the turret's place on the map, so the position is compared
        // there and not on the head.
        Assert.True(Vector3.Distance(head.Parent.Transform.Position, BuildTuning.Map1Turret) < 1e-3f);
    }

    [Fact]
    public void The_turret_turns_to_a_zombie_in_its_zone_and_its_rounds_strike_it()
    {
        using var host = StartLevel();
        var g = host.Game;
        var head = g.Need(Names.TurretGun);
        var turretAt = head.Transform.Position;
        // Puts the zombie 40 to the side and 25 back, about 47 units away on the ground, which
        // must lie inside the turret's zone.
        var zombie = g.Instantiate(Templates.Of(g).Zombies.Ordinary[0], new Vector3(turretAt.X - 40, 0, turretAt.Z - 25), Quaternion.Identity);
        zombie.Need<PathAgent>().canMove = false;
        var z = zombie.Need<PigSiege.Enemies.Zombie>();
        // Standing still and with a huge maximum health, the zombie remains a fixed target for the
        // whole run.
        z.maxHealth = 1_000_000;
        int shots = PigSiege.Building.BuildStats.Of(g).TurretShots;
        // Six seconds hold the 3.5 s between two rounds and leave 2.5 s for turning to the target
        // and firing the first.
        host.Seconds(6);

        var to = zombie.Transform.Position - head.Transform.Position;
        // Drops the height difference, so only the turn about the vertical is judged; a dot above
        // 0.99 means within about 8 degrees.
        to.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), head.Transform.Forward) > 0.99f, $"faces {head.Transform.Forward}, zombie lies {Vector3.Normalize(to)}");
        // Compares against the count taken before the wait, so earlier shots do not help the test
        // to pass.
        Assert.True(PigSiege.Building.BuildStats.Of(g).TurretShots - shots >= 2, "one round, and another 3.5 s later");
        Assert.True(z.counter >= 1, "a round struck it");
    }
}
