using System.Numerics;
using PigSiege.Building;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Building;

/// <summary>Walls wearing and breaking, their colours, the wall pickup, and the scans a break causes.</summary>
public class WallTests
{
    /// <summary>The game's level with its own path graph; <paramref name="scaleX"/> thins the wall template, else it keeps the level's.</summary>
    private static TestLevel Level(float? scaleX = null) => BuildLevel.Landed(before: level =>
    {
        if (scaleX is { } x) level.Builder.WallTemplate.Transform.LocalScale = new Vector3(x, 1, 1);
    });

    /// <summary>
    /// Clear ground on map 1 away from the pig, where a wall standing 8.7 below stands on the yard; its cells
    /// lie in the first slice of a background rescan.
    /// </summary>
    private static readonly Vector3 At = new(60, -8.7f, 0);

    /// <summary>A solid wall standing free away from the pig, as a placement leaves it.</summary>
    private static SceneObject Standing(TestLevel level, Vector3 at)
    {
        var w = level.Game.Instantiate(level.Builder.WallTemplate, at, Quaternion.Identity);
        w.Need<BoxCollider>().isTrigger = false;
        level.Host.Frames(1);
        return w;
    }

    public enum Hitter { DevilBullet, BulletOneCopy, PlayerBullet, Stone }

    private static Collider Make(TestLevel level, Hitter hitter) => hitter switch
    {
        Hitter.DevilBullet => level.Toucher("devil bullet", Tags.DevilAttack),
        Hitter.BulletOneCopy => level.Toucher(Names.Bullet1Clone, Tags.Bullet),
        Hitter.PlayerBullet => level.Toucher("bullet 0(Clone)", Tags.Bullet),
        _ => level.Toucher("stone", Tags.Obstacles),
    };

    [Theory]
    // scale, what hits, colour after one hit, scale after one hit, broken by the second
    [InlineData(5.1f, Hitter.DevilBullet, true, 4.1f, true)]
    [InlineData(5.1f, Hitter.BulletOneCopy, true, 4.1f, true)]
    [InlineData(6f, Hitter.DevilBullet, false, 5f, true)]
    [InlineData(8.1f, Hitter.DevilBullet, false, 7.1f, false)]
    [InlineData(5.1f, Hitter.PlayerBullet, false, 5.1f, false)]
    [InlineData(5.1f, Hitter.Stone, false, 5.1f, false)]
    public void Hits_thin_the_wall_by_one_turn_it_red_when_worn_and_break_it(float scale, Hitter hitter, bool redAfterOne, float scaleAfterOne, bool brokenAfterTwo)
    {
        using var level = Level(scale);
        var w = Standing(level, At);
        var r = w.Need<MeshRenderer>();
        var other = Make(level, hitter);

        level.Contact(w, other);
        Assert.Equal(scaleAfterOne, w.Transform.LocalScale.X, 4);
        Assert.Equal(1f, w.Transform.LocalScale.Y);
        Assert.Equal(redAfterOne ? Color.Red : Color.White, r.color);

        level.Contact(w, other);
        level.Host.Frames(1);
        Assert.Equal(brokenAfterTwo, w.IsDestroyed);
        if (brokenAfterTwo) Assert.Equal(1, BuildStats.Of(level.Game).WallsBroken);
    }

    [Fact]
    public void A_break_scans_at_once_and_asks_build_mode_for_the_background_rescan_that_sees_the_gap()
    {
        using var level = Level(5.1f);
        var w = Standing(level, At);
        var graph = Navigation.Of(level.Game).Graph!;
        Navigation.Of(level.Game).Scan();
        int cell = graph.IndexAt(At with { Y = 0 });
        Assert.False(graph.IsWalkable(cell));
        int version = graph.Version;
        var bullet = level.Toucher("devil bullet", Tags.DevilAttack);

        level.Contact(w, bullet);
        level.Contact(w, bullet);
        Assert.Equal(version + 1, graph.Version);
        Assert.True(level.Builder.Building.graphscan);
        // The scan at once still met the wall, which leaves at the end of the frame.
        Assert.False(graph.IsWalkable(cell));

        // The wall leaves at the end of the next step's frame; the rescan waits for that.
        level.Host.Steps(1);
        Assert.True(w.IsDestroyed);
        level.Host.Steps(1);
        Assert.False(level.Builder.Building.graphscan);
        Assert.Equal(1, Navigation.Of(level.Game).Paths!.ScansRunning);
        Assert.True(level.Host.RunUntil(() => Navigation.Of(level.Game).Paths!.ScansRunning == 0, 60));
        Assert.True(graph.IsWalkable(cell), "the background rescan sees the gap");
    }

    /// <summary>Notes the frame of the step a wall breaks in and how many steps of that frame follow the break.</summary>
    private sealed class BreakWatch : Component
    {
        public wall? watched;
        public long breakFrame = -1;
        public int stepsAfterInFrame;

        protected override void OnStep()
        {
            if (watched is not { broken: true }) breakFrame = Game.Time.FrameCount;
            else if (Game.Time.FrameCount == breakFrame) stepsAfterInFrame++;
        }
    }

    [Fact]
    public void A_wall_a_devil_bullet_breaks_early_in_a_long_frame_gives_its_cells_back_once_the_rescan_ends()
    {
        // One hit breaks it: 5 less one is the breaking thickness.
        using var level = Level(5f);
        var paths = Navigation.Of(level.Game).Paths!;
        var graph = paths.Graph;
        HashSet<int> Blocked() => Enumerable.Range(0, graph.CellCount).Where(i => !graph.IsWalkable(i)).ToHashSet();
        var before = Blocked();
        var w = Standing(level, At);
        Navigation.Of(level.Game).Scan();
        Assert.True(Blocked().IsProperSupersetOf(before));
        var watch = level.Game.CreateObject("break watch").Add<BreakWatch>();
        watch.watched = w.Need<wall>();

        // A devil's bullet just short of the wall's west face, flying at it, and frames four steps long: it
        // strikes in the first step, so the frame's later steps run while the wall is still in the world.
        var bullet = level.Game.Instantiate(level.Spawner.devil!.Need<global::PigSiege.Enemies.EnemyAI>().Bullet!, new Vector3(At.X - 3, 10, At.Z), Quaternion.Identity);
        bullet.Need<RigidBody>().velocity = new Vector3(100, 0, 0);
        level.Host.FrameDelta = 4 * level.Game.Time.StepLength;
        level.Host.Frame();
        Assert.True(w.IsDestroyed, "the bullet broke the wall");
        Assert.True(watch.stepsAfterInFrame > 0, "the wall broke before the last step of its frame");

        Assert.True(level.Host.RunUntil(() => !level.Builder.Building.graphscan && paths.ScansRunning == 0, 60));
        var after = Blocked();
        Assert.True(after.SetEquals(before), $"{after.Except(before).Count()} of the wall's cells still blocked, {before.Except(after).Count()} others opened");
    }

    [Fact]
    public void A_break_shakes_the_camera_and_a_hit_that_does_not_break_leaves_it()
    {
        using var level = Level(5.05f);
        var anim = level.Game.NeedWithTag(Tags.MainCamera).Need<Animator>();
        var w = Standing(level, At);
        var bullet = level.Toucher("devil bullet", Tags.DevilAttack);

        level.Contact(w, bullet);
        Assert.False(anim.IsTriggerSet(AnimParams.Shake));
        level.Contact(w, bullet);
        Assert.True(anim.IsTriggerSet(AnimParams.Shake));
    }

    [Fact]
    public void A_wall_hit_again_in_the_step_it_broke_scans_once_and_counts_once()
    {
        using var level = Level(5.1f);
        var w = Standing(level, At);
        var graph = Navigation.Of(level.Game).Graph!;
        int version = graph.Version;
        var bullet = level.Toucher("devil bullet", Tags.DevilAttack);

        for (int i = 0; i < 4; i++) level.Contact(w, bullet);

        Assert.Equal(version + 1, graph.Version);
        Assert.Equal(1, BuildStats.Of(level.Game).WallsBroken);
        Assert.Equal(3.1f, w.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_rescan_a_placement_starts_sees_the_new_wall()
    {
        using var level = Level();
        var paths = Navigation.Of(level.Game).Paths!;
        var graph = paths.Graph;
        // One slice for the whole graph: the scan's first slice runs within the press itself.
        paths.ScanCellsPerStep = graph.CellCount;
        var b = level.Builder;
        // The first click enters build mode and the second places the wall. With the slice as
        // large as the graph, the scan ends within that press, so no step is needed before the
        // checks.
        b.BuildButton.Click();
        b.BuildButton.Click();
        var at = BuildParts.Placed(level.Game)[0].Transform.Position;
        int cell = graph.IndexAt(new Vector3(at.X, 0, at.Z));
        Assert.Equal(0, paths.ScansRunning);
        Assert.False(graph.IsWalkable(cell));
        Assert.Equal(1, BuildStats.Of(level.Game).WallsPlaced);
    }

    [Fact]
    public void A_placement_and_a_break_rescan_at_once_and_both_run_to_their_end()
    {
        using var level = Level(5.1f);
        var paths = Navigation.Of(level.Game).Paths!;
        var graph = paths.Graph;
        var standing = Standing(level, At);
        Navigation.Of(level.Game).Scan();
        int brokenCell = graph.IndexAt(At with { Y = 0 });
        Assert.False(graph.IsWalkable(brokenCell));

        var b = level.Builder;
        b.BuildButton.Click();
        b.BuildButton.Click();
        var placed = BuildParts.Placed(level.Game).Single(o => o != standing);
        int placedCell = graph.IndexAt(new Vector3(placed.Transform.Position.X, 0, placed.Transform.Position.Z));
        var bullet = level.Toucher("devil bullet", Tags.DevilAttack);
        level.Contact(standing, bullet);
        level.Contact(standing, bullet);
        // The break's rescan starts once the wall has gone, at the end of the first step's frame.
        level.Host.Steps(2);
        Assert.Equal(2, paths.ScansRunning);

        Assert.True(level.Host.RunUntil(() => paths.ScansRunning == 0, 60));
        Assert.False(graph.IsWalkable(placedCell), "the placed wall blocks its cells");
        Assert.True(graph.IsWalkable(brokenCell), "the broken wall's place is open");
    }

    [Fact]
    public void Overlaps_colour_a_wall_red_and_their_end_whites_it_unless_it_is_worn_outside_build_mode()
    {
        using var level = Level(5.1f);
        var w = Standing(level, At);
        var r = w.Need<MeshRenderer>();
        var other = level.Toucher("other wall", Tags.Wall);

        level.Game.SendTrigger(w, ContactPhase.Stay, other);
        Assert.Equal(Color.Red, r.color);
        level.Game.SendTrigger(w, ContactPhase.End, other);
        Assert.Equal(Color.White, r.color);

        level.Contact(w, level.Toucher("devil bullet", Tags.DevilAttack));
        level.Game.SendTrigger(w, ContactPhase.End, other);
        Assert.Equal(Color.Red, r.color);
        level.Builder.BuildButton.Click();
        level.Game.SendTrigger(w, ContactPhase.End, other);
        Assert.Equal(Color.White, r.color);

    }

    [Theory]
    [InlineData(6.05f, true)]
    [InlineData(4.1f, true)]
    [InlineData(4.05f, false)]
    public void The_colour_reset_whitens_walls_at_least_four_point_one_thick(float scale, bool whitened)
    {
        using var level = Level();
        var w = Standing(level, At);
        w.Transform.LocalScale = new Vector3(scale, 1, 1);
        var r = w.Need<MeshRenderer>();
        r.color = Color.Red;
        level.Builder.Slot.Colorfix();
        Assert.Equal(whitened ? Color.White : Color.Red, r.color);
    }

    [Fact]
    public void A_wall_pickup_from_an_empty_stock_gives_four_shown_at_the_next_step()
    {
        using var level = Level();
        var slot = level.Builder.Slot;
        slot.wallscount = 0;
        level.Host.Frames(1);
        Assert.Equal("0", level.Builder.SlotText.text);
        var pickup = level.Game.CreateObject("wall pickup");
        pickup.Transform.Position = new Vector3(100, 0, 100);
        pickup.Add<BoxCollider>(c => c.isTrigger = true);
        pickup.Add<wallobj>();
        level.Host.Frames(1);

        level.Trigger(pickup, level.Toucher("zombie", Tags.Enemy));
        Assert.Equal(0, slot.wallscount);
        level.Trigger(pickup, level.PigObject.Need<CapsuleCollider>());
        Assert.Equal(4, slot.wallscount);
        level.Host.Steps(1);
        Assert.Equal("4", level.Builder.SlotText.text);
        Assert.True(pickup.IsDestroyed);
        Assert.False(level.Builder.Cover.Enabled);
    }
}

/// <summary>The unlock ladder's walls rung.</summary>
public class WallsRungTests
{
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(200, true)]
    public void The_run_score_reaching_fifty_marks_the_walls_slot_unlocked(int score, bool unlocked)
    {
        using var level = TestLevel.OfGame();
        level.Spawner.Enabled = false;
        level.Scores.score = score;
        level.Scores.time = 1e6f;
        level.Host.Steps(1);
        Assert.Equal(unlocked, level.Builder.Slot.can);
    }
}
