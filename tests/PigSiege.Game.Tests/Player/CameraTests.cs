/*
 * Checks what the player sees through the camera: the follow camera's offset and choice of target,
 * billboards turning to the camera, the placing of health bars, and how much ground is in view
 * round the pig. Small scenes built by hand give exact expected positions, while the follow and
 * view tests load the game's level with its spawner switched off. Components do their work as the
 * host runs frames, so a test changes the scene, runs frames and then reads the result.
 */
using System.Numerics;
using PigSiege.Content.Level;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Player;

public class CameraTests
{
    [Fact]
    public void Follow_camera_keeps_its_offset_from_the_pig_and_never_turns()
    {
        using var level = TestLevel.OfGame();
        // With the spawner off, the pig's movement below comes from the stick and not from newly
        // spawned enemies.
        level.Spawner.Enabled = false;
        var camObject = level.Game.NeedWithTag(Tags.MainCamera);
        var tilt = camObject.Transform.Rotation;
        var follow = camObject.Need<RotationCamera>();
        // Taken from the component itself, so the test holds for whatever offset the level is
        // given.
        var offset = follow.Alldist;
        level.Host.Frames(2);
        Assert.Same(level.PigObject, follow.target);
        Assert.Equal(level.PigObject.Transform.Position + offset, camObject.Transform.Position);

        var before = level.PigObject.Transform.Position;
        TestLevel.Push(level.MoveStick, 1, 0);
        level.Host.Frames(10);
        Assert.True(Vector3.Distance(level.PigObject.Transform.Position, before) > 1, "the pig did not move");
        // The stick is still held in the last frame, so a camera placed before the pig had moved
        // would trail by one frame's motion and fail this exact comparison.
        Assert.Equal(level.PigObject.Transform.Position + offset, camObject.Transform.Position);
        Assert.Equal(tilt, camObject.Transform.Rotation);
    }

    [Fact]
    public void Follow_camera_without_a_pig_stays_put_and_takes_the_next_pig_after_one_is_destroyed()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var camObject = game.CreateObject("Main Camera");
        camObject.Transform.Position = new Vector3(1, 2, 3);
        // The test never assigns a target; the component has to find the tagged pig by itself.
        // With this offset, a pig at (5, 0, 5) puts the camera at (5, 10, 5).
        var follow = camObject.Add<RotationCamera>(c => c.Alldist = new Vector3(0, 10, 0));
        host.Frames(3);
        Assert.Null(follow.target);
        Assert.Equal(new Vector3(1, 2, 3), camObject.Transform.Position);

        var first = game.CreateObject("pig");
        first.Tag = Tags.Character;
        first.Transform.Position = new Vector3(5, 0, 5);
        host.Frames(1);
        Assert.Equal(new Vector3(5, 10, 5), camObject.Transform.Position);

        game.Destroy(first);
        host.Frames(2);
        // With its target destroyed, the camera keeps its last place instead of jumping or
        // throwing.
        Assert.Equal(new Vector3(5, 10, 5), camObject.Transform.Position);
        var second = game.CreateObject("pig 2");
        second.Tag = Tags.Character;
        second.Transform.Position = new Vector3(-5, 0, 0);
        host.Frames(1);
        Assert.Same(second, follow.target);
        Assert.Equal(new Vector3(-5, 10, 0), camObject.Transform.Position);
    }

    [Fact]
    public void Billboard_faces_the_main_camera_with_world_up()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var cam = game.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Add<Camera>();
        cam.Transform.Position = new Vector3(10, 10, 0);
        var bar = game.CreateObject("bar");
        bar.Add<Billboard>();
        host.Frames(2);
        // The bar stands at the origin, so the direction to the camera is the camera's position
        // scaled to length 1: about (0.71, 0.71, 0).
        var expected = Vector3.Normalize(new Vector3(10, 10, 0));
        Assert.True(Vector3.Distance(expected, bar.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Dot(bar.Transform.Right, Vector3.UnitY) < 1e-4f);

        cam.Transform.Position = new Vector3(0, 0, -10);
        host.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), bar.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Health_bar_sits_over_the_followed_object_in_panel_coordinates()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var cam = game.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Add<Camera>(c => { c.orthographic = true; c.orthographicSize = 10; });
        cam.Transform.Position = new Vector3(0, 0, -10);
        var canvas = game.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var panel = game.CreateObject("panel", canvas).Add<UiRect>(r => r.sizeDelta = new Vector2(800, 600));
        var zombie = game.CreateObject("zombie");
        var barObject = game.CreateObject("bar", panel.Object);
        barObject.Add<UiRect>();
        var fill = barObject.Add<Image>();
        var bar = barObject.Add<HealthBar>();
        // Starts switched off, so the check below shows that SetHealthBarData turns the bar on. It
        // also places it at once, as no frame runs in between.
        barObject.SetActive(false);
        host.Frames(1);

        bar.SetHealthBarData(zombie, panel);
        Assert.True(barObject.ActiveSelf);
        var rect = barObject.Need<UiRect>();
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);     // dead centre of the view

        // Orthographic size 10 over a 16:9 screen: x = 10 * 16/9 at the right edge.
        zombie.Transform.Position = new Vector3(10f * 16 / 9 / 2, 5, 0);
        host.Frames(1);
        // The zombie is halfway to the right edge and halfway to the top. On the 800 by 600 panel,
        // measured from its centre, that is 400 / 2 = 200 across and 300 / 2 = 150 up.
        Assert.Equal(200, rect.anchoredPosition.X, 2);
        Assert.Equal(150, rect.anchoredPosition.Y, 2);

        bar.OnHealthChanged(0.3f);
        Assert.Equal(0.3f, fill.fillAmount);
        Assert.Equal(new Vector2(0, 100), bar.positionCorrection);
    }
}

/// <summary>On the real level at 1280x720: how much of the yard round the pig the camera shows, so threats are seen coming.</summary>
public class CameraViewTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Distances in view are divided by a zombie's speed to give seconds of warning. At 20 units a
    /// second, for example, more than 60 units must show ahead and to the sides, and more than 30
    /// behind.
    /// </summary>
    [Fact]
    public void The_view_shows_over_three_seconds_of_a_zombies_walk_ahead_and_to_each_side_and_some_behind()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 1 });
        var g = host.Game;
        PigSiege.Content.GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<PigSiege.Enemies.SpawnEnemy>().Enabled = false;
        host.Seconds(1.5f);
        var cam = Camera.NeedMain(g);
        var pig = g.NeedWithTag(Tags.Character).Transform.Position;
        // The farthest ground point still in view along a direction from the pig (at a zombie's waist).
        float Reach(Vector3 dir)
        {
            // Walks outward in steps of 1 and stops at the first hidden point: if 57 is visible
            // and 58 is not, the result is 57. It gives 0 when even the first step is out of view,
            // and the cap of 400 ends the loop.
            float d = 0;
            while (d < 400 && cam.IsVisible(pig + dir * (d + 1) + new Vector3(0, 5, 0))) d += 1;
            return d;
        }
        // The camera looks along -x, so the top of the screen is -x and its near edge +x.
        float ahead = Reach(-Vector3.UnitX), behind = Reach(Vector3.UnitX), left = Reach(Vector3.UnitZ), right = Reach(-Vector3.UnitZ);
        output.WriteLine($"ahead {ahead} behind {behind} sides {left} / {right}");
        // Takes the speed of the last ordinary zombie, so the name holds as long as no earlier
        // entry in that tuning is quicker.
        float fastest = PigSiege.Content.Tuning.ZombieTuning.Ordinary(PigSiege.Content.Tuning.ZombieTuning.OrdinaryCount - 1).Speed;
        Assert.True(ahead / fastest > 3f, $"ahead {ahead}");
        // The shorter side decides, so a view shifted to one side cannot pass on the strength of
        // the other.
        Assert.True(MathF.Min(left, right) / fastest > 3f, $"sides {left} / {right}");
        Assert.True(behind / fastest > 1.5f, $"behind {behind}");
    }
}
