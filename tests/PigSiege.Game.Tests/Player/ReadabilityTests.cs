using System.Numerics;
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Tests.Player;

/// <summary>What keeps the fight readable, on the real level: the pig's silhouette, the damage marker, the sticks, the wave and time.</summary>
public class ReadabilityTests
{
    private static (HeadlessHost Host, Engine.Core.Game Game, SceneObject Pig) Level()
    {
        var host = new HeadlessHost(new GameOptions { Seed = 5 });
        GameContent.Start(host.Game, 1);
        // Before the first spawn call: nothing walks between the camera and the pig yet.
        host.Seconds(1);
        return (host, host.Game, host.Game.NeedWithTag(Tags.Character));
    }

    private static SceneObject Block(Engine.Core.Game game, Vector3 at, string tag = Tags.Obstacles, bool trigger = false)
    {
        var o = game.CreateObject("in the way");
        o.Tag = tag;
        o.Transform.Position = at;
        o.Add<BoxCollider>(b => { b.size = new Vector3(10, 10, 10); b.isTrigger = trigger; });
        return o;
    }

    [Theory]
    [InlineData(Tags.Obstacles, false, true)]   // a wall or a barn hides the pig
    [InlineData(Tags.Enemy, false, true)]       // so does a zombie's body
    [InlineData(Tags.Bullet, false, false)]     // a bullet passing through the view does not
    [InlineData(Tags.Obstacles, true, false)]   // nor does a trigger zone
    public void The_silhouette_shows_exactly_while_something_solid_stands_between_camera_and_pig(string tag, bool trigger, bool shown)
    {
        var (host, game, pig) = Level();
        using var _ = host;
        var outline = pig.Need<OcclusionOutline>();
        var silhouette = pig.FindChild(PigSiege.Content.Level.Readability.SilhouetteName)!;
        // The view must be clear first, otherwise a silhouette that is stuck on would pass the
        // cases that expect it shown.
        host.Frames(2);
        Assert.False(outline.Occluded);
        Assert.False(silhouette.ActiveSelf);

        var eye = game.NeedWithTag(Tags.MainCamera).Transform.Position;
        // Halfway between the camera and a point 4 units above the pig's origin, so the block sits
        // on the line to the body and not to the ground at its feet.
        var block = Block(game, Vector3.Lerp(eye, pig.Transform.Position + new Vector3(0, 4, 0), 0.5f), tag, trigger);
        host.Frames(2);
        Assert.Equal(shown, outline.Occluded);
        Assert.Equal(shown, silhouette.ActiveSelf);

        game.Destroy(block);
        host.Frames(2);
        Assert.False(silhouette.ActiveSelf);
    }

    [Fact]
    public void The_silhouette_is_drawn_over_everything_in_the_pigs_shape()
    {
        var (host, _, pig) = Level();
        using var _h = host;
        var meshes = new List<MeshRenderer>();
        // The silhouette is inactive while the view is clear, so its renderers are collected with
        // inactive ones included.
        pig.FindChild(PigSiege.Content.Level.Readability.SilhouetteName)!.GetAllInChildren(meshes, includeInactive: true);
        var model = new List<MeshRenderer>();
        pig.FindChild(Names.PlayerScaleHelp)!.Child(0).GetAllInChildren(model, includeInactive: true);
        // One silhouette mesh for each mesh of the model. This compares counts only, so a mesh
        // added to the model needs its twin in the silhouette.
        Assert.Equal(model.Count, meshes.Count);
        // The alpha bounds keep it translucent: above 0.2 so it can be seen, below 1 so it doesn't
        // cover what hides the pig.
        Assert.All(meshes, m => Assert.True(m.onTop && m.unlit && m.color.A is > 0.2f and < 1f));
        // A red hit flash recolours the skin, never the silhouette.
        Assert.Single(pig.Game.FindAllWithTag(Tags.Playerskin));
    }

    /// <summary>
    /// Each row gives the camera's forward (fx, fy, fz), the hit's ground offset from the pig (hx,
    /// hz) and the expected screen direction (sx, sy). In the tilted row the flattened forward is
    /// +z and right is +x, so an offset of (10, 10) has length 14.14 and gives 10 / 14.14 = 0.7071
    /// on both axes.
    /// </summary>
    [Theory]
    // camera looking along +z: right on screen is +x, up the screen is +z
    [InlineData(0f, 0f, 1f, 10f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -10f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 10f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, -10f, 0f, -1f)]
    // tilted down 60 degrees: only the ground part of the view counts
    [InlineData(0f, -0.866f, 0.5f, 10f, 10f, 0.7071f, 0.7071f)]
    // turned to face +x: a hit from +z comes from the left
    [InlineData(1f, 0f, 0f, 0f, 10f, -1f, 0f)]
    // looking straight down with right = +x: up the screen is +z
    [InlineData(0f, -1f, 0f, 0f, 10f, 0f, 1f)]
    public void The_damage_marker_points_to_where_the_hit_came_from(float fx, float fy, float fz, float hx, float hz, float sx, float sy)
    {
        var forward = Vector3.Normalize(new Vector3(fx, fy, fz));
        // Looking straight down leaves nothing after flattening, and normalising a zero vector
        // gives NaN, so that row takes +x as right. Facing +x, the formula gives right = -z, which
        // puts a hit from +z on the left.
        var flat = new Vector3(fx, 0, fz);
        // Right is square to forward along the ground (left-handed: +z forward, +x right).
        var right = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(flat.Z, 0, -flat.X)) : Vector3.UnitX;
        var at = new Vector3(5, 0, 5);
        // The hit lies 3 units above the pig to show that height has no effect on the direction.
        var d = DamageMarker.ScreenDirection(at, at + new Vector3(hx, 3, hz), forward, right);
        Assert.Equal(sx, d.X, 3);
        Assert.Equal(sy, d.Y, 3);
    }

    [Fact]
    public void A_bite_from_the_pigs_right_lights_the_right_edge_and_fades()
    {
        var (host, game, pig) = Level();
        using var _ = host;
        var controller = pig.Need<JoystickPlayerExample>();
        var cam = game.NeedWithTag(Tags.MainCamera).Transform;
        var marker = game.FindAll<DamageMarker>().Single();
        host.Frames(1);
        Assert.Equal(0, marker.Strength);

        // The source is placed along the camera's right, not the pig's own, because the marker
        // works in screen directions.
        controller.TakeDamage(10, HitSource.Bite, pig.Transform.Position + cam.Right * 20f);
        host.Frames(1);
        // A frame has already run since the bite, so the limits leave room for a little fading
        // instead of asking for exactly 1.
        Assert.True(marker.Strength > 0.9f);
        Assert.True(marker.Direction.X > 0.99f, $"direction {marker.Direction}");
        // Index 1 is the right edge and has to light, while index 0 has to stay fully dark for a
        // hit straight from the right.
        Assert.True(marker.edges[1].color.A > 0.3f);
        Assert.Equal(0, marker.edges[0].color.A);
        Assert.True(marker.pipImage!.color.A > 0.5f);
        Assert.True(marker.pip!.anchoredPosition.X > 100f);

        // The wait is read from the marker, so a changed display time needs no change here. The
        // extra 0.1 s takes the fade past its end, where strength and colours must be exactly 0.
        host.Seconds(marker.showSeconds + 0.1f);
        Assert.Equal(0, marker.Strength);
        Assert.Equal(0, marker.edges[1].color.A);
        Assert.Equal(0, marker.pipImage.color.A);
    }

    /// <summary>
    /// Either condition is enough; the sticks are hidden only when both are false.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void Sticks_show_for_the_setting_or_after_a_touch(bool always, bool touched, bool shown) =>
        Assert.Equal(shown, TouchSticks.Shown(always, touched));

    [Fact]
    public void On_the_level_the_sticks_stay_hidden_until_the_screen_is_touched_yet_still_steer()
    {
        var (host, game, pig) = Level();
        using var _ = host;
        var sticks = game.FindAll<TouchSticks>().Single();
        host.Frames(1);
        // Assert.All passes on an empty list, so the list is first shown to hold something.
        Assert.NotEmpty(sticks.images);
        Assert.All(sticks.images, i => Assert.False(i.Enabled));

        // The keyboard still moves the pig with the sticks hidden.
        var input = Input.Of(game);
        var before = pig.Transform.Position;
        input.SetKey(Key.D, true);
        host.Seconds(0.5f);
        input.SetKey(Key.D, false);
        Assert.True(Vector3.Distance(before, pig.Transform.Position) > 5f);
        Assert.All(sticks.images, i => Assert.False(i.Enabled));

        input.SetTouch(1, new Vector2(640, 360));
        host.Frames(2);
        // The finger is lifted before the check, so the images must stay visible after the touch
        // has ended and not just during it.
        input.EndTouch(1);
        host.Frames(2);
        Assert.All(sticks.images, i => Assert.True(i.Enabled));
    }

    [Fact]
    public void The_settings_toggle_shows_the_sticks_without_a_touch_and_is_kept()
    {
        var (host, game, _) = Level();
        using var _h = host;
        // The settings panel waits closed behind the pause panel.
        var toggle = game.AllObjects().Single(o => o.Name == PigSiege.Content.SettingsPanel.SticksName).Need<Toggle>();
        Assert.False(toggle.isOn);
        toggle.isOn = true;
        host.Frames(1);
        // The choice is stored as the integer 1 in the preferences, which is what lets it outlast
        // the panel.
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.TouchSticks));
        Assert.All(game.FindAll<TouchSticks>().Single().images, i => Assert.True(i.Enabled));
        // No touch has happened in this test, so with the setting off again nothing is left to
        // keep the sticks visible.
        toggle.isOn = false;
        host.Frames(1);
        Assert.All(game.FindAll<TouchSticks>().Single().images, i => Assert.False(i.Enabled));
    }

    [Fact]
    public void The_hud_counts_waves_and_the_end_panel_shows_the_wave_and_the_time_survived()
    {
        var (host, game, pig) = Level();
        using var _ = host;
        var progress = game.FindAll<RunProgress>().Single();
        var spawner = game.Need(Names.Spawners).Need<PigSiege.Enemies.SpawnEnemy>();
        Assert.Equal("WAVE 1", game.Need(PigSiege.Content.Level.Readability.WaveLabel).Need<Label>().text);
        // The pause between waves, then the next wave's start.
        spawner.nextWave = true;
        host.Frames(1);
        spawner.nextWave = false;
        host.Frames(1);
        Assert.Equal(2, progress.Wave);
        Assert.Equal("WAVE 2", game.Need(PigSiege.Content.Level.Readability.WaveLabel).Need<Label>().text);

        // Standing still, the pig would fall to the first zombies: it holds out here. No potions drop, so none
        // lands on it while it falls (a potion then brings a dying pig back, and its clock with it).
        var controller = pig.Need<JoystickPlayerExample>();
        controller.currentHealth = 1_000_000;
        var drops = game.Need(Names.DropRate).Need<PigSiege.Enemies.DropRate>();
        drops.table2[Array.IndexOf(drops.items, PigSiege.Content.Templates.Of(game).Drops.Potion)] = 0;
        host.Seconds(64);
        Assert.InRange(progress.SurvivedSeconds, 64.9f, 65.1f);
        controller.TakeDamage(controller.currentHealth);
        host.Seconds(4);
        // Once it has fallen the clock stops.
        Assert.InRange(progress.SurvivedSeconds, 64.9f, 65.2f);
        Assert.Equal(0, game.Time.Scale);
        Assert.Equal("WAVE 2   SURVIVED 1:05", game.Need("MenuPanel").FindChild("RunProgress")!.Need<Label>().text);
    }

    /// <summary>
    /// Fractions are cut off, not rounded (59.9 gives 0:59), minutes run past 59 without turning
    /// into hours, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(3600f, "60:00")]
    [InlineData(-3f, "0:00")]
    public void The_clock_reads_minutes_and_seconds(float seconds, string shown) => Assert.Equal(shown, RunProgress.Clock(seconds));

    [Fact]
    public void A_bullet_hit_flashes_a_real_zombie_white_and_its_colours_come_back()
    {
        var (host, game, pig) = Level();
        using var _ = host;
        var template = PigSiege.Content.Templates.Of(game).Zombies.Ordinary[0];
        var zombie = game.Instantiate(template, pig.Transform.Position + new Vector3(-40, 0, 0), Quaternion.Identity);
        var meshes = new List<MeshRenderer>();
        zombie.GetAllInChildren(meshes);
        // The colours are read before the hit and in list order, so the last assertion can compare
        // them mesh by mesh.
        var own = meshes.Select(m => m.DrawColor).ToList();
        host.Frames(2);

        var bullet = game.CreateObject("bullet");
        bullet.Tag = Tags.Bullet;
        // The bullet starts 12 units to the +x side and flies towards -x at 80 units a second
        // without gravity. It needs about 0.15 s, roughly 9 frames, well inside the limit of 60
        // below.
        bullet.Transform.Position = zombie.Transform.Position + new Vector3(12, 5, 0);
        bullet.Add<SphereCollider>(c => c.radius = 0.5f);
        bullet.Add<RigidBody>(b => { b.useGravity = false; b.velocity = new Vector3(-80, 0, 0); });
        var flash = zombie.Need<PigSiege.Enemies.HitFlash>();
        Assert.True(host.RunUntil(() => flash.Flashing, 60));
        Assert.All(meshes, m => Assert.True(m.DrawColor.R > 0.9f && m.DrawColor.G > 0.9f, $"{m.Object.Name} {m.DrawColor}"));

        // Long enough for the flash to end. The colours must then equal the saved ones exactly, so
        // a tint left behind on any mesh fails.
        host.Seconds(0.3f);
        Assert.False(flash.Flashing);
        Assert.Equal(own, meshes.Select(m => m.DrawColor).ToList());
    }
}
