/*
 * Checks what dying zombies drop and how money boxes are collected. The choice is a weighted walk:
 * a draw is taken down by each weight passed over until one covers the rest. It is tested first
 * alone, then through ZombieDrop on a small level with a two-entry table, where the drop table's
 * total, draw and helper flag carry state from one drop to the next. Money boxes run on the real
 * level, because their fall, landing and collection depend on physics. The last tests cover the
 * money flag at start and the coin markers.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Enemies;

public class DropTests
{
    // weights, draw, the entry chosen (-1: none)
    [Theory]
    [InlineData(new[] { 5, 3 }, 0, 0)]
    [InlineData(new[] { 5, 3 }, 5, 0)]
    [InlineData(new[] { 5, 3 }, 6, 1)]
    [InlineData(new[] { 5, 3 }, 7, 1)]
    [InlineData(new[] { 0, 4 }, 0, 0)]
    [InlineData(new[] { 0, 4 }, 1, 1)]
    [InlineData(new[] { 0, 4 }, 3, 1)]
    [InlineData(new[] { 2, 2, 2 }, 3, 1)]
    [InlineData(new[] { 2, 2, 2 }, 5, 2)]
    [InlineData(new[] { 1, 1 }, 3, -1)]
    [InlineData(new int[0], 0, -1)]
    public void The_walk_chooses_the_first_weight_at_least_what_is_left_of_the_draw(int[] weights, int draw, int chosen)
    {
        // With weights 5 and 3, a draw of 6 exceeds 5, leaving 1, which 3 covers: entry 1. A draw
        // of 5 is still covered by the first weight. A draw of 0 is covered even by a weight of 0,
        // so entry 0 wins in { 0, 4 }. With { 1, 1 } a draw of 3 still has 1 left at the end,
        // giving -1.
        Assert.Equal(chosen, DropRate.Walk(weights, ref draw));
    }

    [Fact]
    public void Over_every_draw_of_5_and_3_the_first_entry_drops_six_times_in_eight()
    {
        int first = 0, second = 0;
        for (int draw = 0; draw < 8; draw++)
        {
            // The walk takes its draw by reference, so it gets a copy; otherwise it could change
            // the loop counter.
            int d = draw;
            if (DropRate.Walk([5, 3], ref d) == 0) first++; else second++;
        }
        // Draws 0 to 5 choose the first entry and only 6 and 7 the second. Because the comparison
        // includes equality and draws start at 0, the first entry gets one chance more than its
        // weight.
        Assert.Equal((6, 2), (first, second));
    }

    /// <summary>
    /// Builds a level whose drop table holds two empty templates, so a drop can be recognised by
    /// name. The caller must dispose the returned World.
    /// </summary>
    private static (EnemyLevel World, SceneObject A, SceneObject B) Table(int level, int[] weights)
    {
        var w = new EnemyLevel(mapLevel: level);
        var a = w.Game.CreateTemplate("drop a");
        var b = w.Game.CreateTemplate("drop b");
        w.Drops.items = [a, b];
        // Weights and items are matched by index, so both need the same length and order.
        w.Drops.table2 = weights;
        return (w, a, b);
    }

    private static int Dropped(EnemyLevel w, string name) => w.CountNamed(name + "(Clone)");

    [Fact]
    public void A_drop_lands_at_the_first_zombie_found_at_the_pigs_height_and_is_logged_with_its_weight()
    {
        var (w, _, _) = Table(1, [5, 3]);
        // Taking the tuple apart disposes nothing; this second name puts the level under a using.
        using var _w = w;
        var first = w.SpawnZombie(new Vector3(30, 0, 40));
        w.SpawnZombie(new Vector3(-20, 0, -10));
        // Raises the pig by 7, so that its height differs from the zombies' and the test can tell
        // whose height the drop takes.
        w.Pig.Transform.Position = w.FromPig(new Vector3(0, 7, 0));
        float pigY = w.Pig.Transform.Position.Y;

        // Draw 6 passes the weight 5 with 1 left and stops at 3, so "drop b" falls and its weight,
        // 3, is logged.
        w.Drops.ZombieDrop(6);

        var drop = w.Game.AllObjects().Single(o => o.Name == "drop b(Clone)");
        var expectedAt = w.Game.NeedWithTag(Tags.Enemy).Transform.Position;
        Assert.Same(first.Object, w.Game.NeedWithTag(Tags.Enemy));
        // X and Z come from the first object tagged as an enemy, the height from the pig.
        Assert.Equal(new Vector3(expectedAt.X, pigY, expectedAt.Z), drop.Transform.Position);
        Assert.True(w.Game.Log.Contains("You got: 3"));
        // The flag marks that something dropped, and the total is 5 + 3.
        Assert.Equal(1, w.Drops.helper);
        Assert.Equal(8, w.Drops.total2);
    }

    /// <summary>
    /// On map level 2 the first weight becomes 0, so the walk runs over 0 and 3: draw 0 gives the
    /// first entry, 1 to 3 the second, and 4 or more nothing. The old total of 8 allows draws up to
    /// 7, so a first drop can come to nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "drop a")]
    [InlineData(1, "drop b")]
    [InlineData(3, "drop b")]
    [InlineData(4, null)]
    [InlineData(7, null)]
    public void On_map_level_2_the_first_drop_still_draws_over_the_old_total(int draw, string? dropped)
    {
        var (w, _, _) = Table(2, [5, 3]);
        using var _w = w;
        w.SpawnZombie(new Vector3(30, 0, 40));
        w.Drops.ZombieDrop(draw);
        Assert.Equal(0, w.Drops.table2[0]);
        Assert.Equal(dropped == "drop a" ? 1 : 0, Dropped(w, "drop a"));
        Assert.Equal(dropped == "drop b" ? 1 : 0, Dropped(w, "drop b"));
        // A draw that chooses nothing leaves the flag at 0.
        Assert.Equal(dropped is null ? 0 : 1, w.Drops.helper);
    }

    [Fact]
    public void On_map_level_2_later_drops_leave_the_first_entry_out_of_the_total()
    {
        var (w, _, _) = Table(2, [5, 3]);
        using var _w = w;
        w.SpawnZombie(new Vector3(30, 0, 40));
        // This first drop sets the first weight to 0 and, with a draw of 7, leaves nothing behind
        // to confuse the counts.
        w.Drops.ZombieDrop(7);
        w.Drops.total2 = 0;
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            // Cleared before each drop, so that the 3 checked below is this drop's own total: 0 +
            // 3.
            w.Drops.total2 = 0;
            w.Drops.ZombieDrop();
            Assert.Equal(3, w.Drops.total2);
        }
        // Draws are 0..2: a draw of 0 still chooses the first entry, whose weight is 0.
        Assert.True(Dropped(w, "drop b") > 0);
        // Over 60 drops with three possible draws, both entries are expected to turn up; the
        // logged 0 is the first entry's weight.
        Assert.True(Dropped(w, "drop a") > 0);
        Assert.True(w.Game.Log.Contains("You got: 0"));
    }

    [Fact]
    public void On_other_maps_the_table_keeps_its_first_weight()
    {
        var (w, _, _) = Table(1, [5, 3]);
        using var _w = w;
        w.SpawnZombie(new Vector3(30, 0, 40));
        // The same call that zeroes the first weight on map level 2.
        w.Drops.ZombieDrop(7);
        Assert.Equal([5, 3], w.Drops.table2);
    }

    [Fact]
    public void A_dying_zombie_draws_once_resets_the_draw_and_a_second_hit_in_the_same_step_drops_nothing_more()
    {
        var (w, _, _) = Table(1, [5, 3]);
        using var _w = w;
        var z = w.SpawnZombie(new Vector3(30, 0, 40));
        // Low enough for the first shot to kill; the second then meets a zombie already dead.
        z.currentHealth = 5;
        w.Shoot(z.Object);
        w.Shoot(z.Object);
        // The draw is random here, so either item will do, but only one in all.
        Assert.Equal(1, Dropped(w, "drop a") + Dropped(w, "drop b"));
        Assert.Equal(1, w.Drops.helper);
        // No frame has run since the shots, so the death itself resets the total and the draw, not
        // the helper component.
        Assert.Equal(0, w.Drops.total2);
        Assert.Equal(0, w.Drops.randomNumber2);
    }

    [Fact]
    public void The_helper_clears_the_draw_every_frame_once_something_dropped()
    {
        var (w, _, _) = Table(1, [5, 3]);
        using var _w = w;
        // The level's own helper, beside its drop table.
        var helper = w.DropRate.Need<dropratehelper>();
        Assert.Same(w.Drops, helper.dr);
        w.Host.Frame();
        // Any values other than 0 will do: they must survive a frame while the flag is 0 and be
        // cleared in the next once it is 1.
        w.Drops.total2 = 9;
        w.Drops.randomNumber2 = 4;
        w.Host.Frame();
        Assert.Equal((9, 4), (w.Drops.total2, w.Drops.randomNumber2));
        w.Drops.helper = 1;
        w.Host.Frame();
        Assert.Equal((0, 0), (w.Drops.total2, w.Drops.randomNumber2));
        Assert.NotNull(helper);
    }

    // ---- money boxes, on the real level with real physics ----

    private sealed class Level : IDisposable
    {
        public readonly HeadlessHost Host = new(new GameOptions { Seed = 5 });
        public Engine.Core.Game Game => Host.Game;
        public SceneObject Pig = null!;

        public Level()
        {
            GameContent.Start(Game, 1);
            Host.Seconds(0.5f);
            Game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
            Pig = Game.NeedWithTag(Tags.Character);
        }

        public SceneObject Box(Vector3 at) => Game.Instantiate(Templates.Of(Game).Drops.MoneyBox, at, Quaternion.Identity);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_box_taken_with_ten_coins_and_a_draw_of_eight_leaves_eighteen_in_the_pig_and_in_the_saved_money()
    {
        using var level = new Level();
        // Written through the checked preferences, so that the amount has a matching digest; the
        // pig has picked it up two steps later.
        level.Game.CheckedPrefs.SetInt(PrefKeys.Money, 10);
        level.Host.Steps(2);
        var pig = level.Pig.Need<JoystickPlayerExample>();
        Assert.Equal(10, pig.money);
        // 100 away, out of the pig's reach, so that only the direct call below collects it.
        var box = level.Box(level.Pig.Transform.Position + new Vector3(100, 0, 0)).Need<moneybox>();
        level.Host.Frame();

        box.Collect(8);

        Assert.Equal(18, pig.money);
        Assert.Equal(18, level.Game.CheckedPrefs.GetInt(PrefKeys.Money));
        // The saved sum and its digest are stored under separate keys and must agree, so a
        // collection has to write both.
        Assert.Equal(level.Game.CheckedPrefs.ComputeDigest(18), level.Game.Prefs.GetString(CheckedPreferences.DigestKeyFor(PrefKeys.Money)));
        level.Host.Frame();
        Assert.True(box.Object.IsDestroyed);
        Assert.Equal(1, AudioSystem.Of(level.Game).Recorder!.PlayCount(Sounds.Money.Name));
        level.Host.Frames(2);
        Assert.Equal("18", level.Game.Need(PigSiege.Content.Level.Hud.MoneyLabel).Need<Label>().text);
    }

    [Fact]
    public void A_box_passes_through_for_half_a_second_then_lands_on_the_ground_turns_and_is_taken_by_the_pigs_touch()
    {
        using var level = new Level();
        // High enough that it is still in the air when it turns solid, as a box thrown from a devil is.
        var at = level.Pig.Transform.Position + new Vector3(-25, 20, 0);
        var box = level.Box(at);
        var collider = box.Need<BoxCollider>();
        // Looking at 0.45 s and again at 0.55 s brackets the half second after which the box turns
        // from trigger to solid.
        level.Host.Seconds(0.45f);
        Assert.True(collider.isTrigger);
        level.Host.Seconds(0.1f);
        Assert.False(collider.isTrigger);
        level.Host.Seconds(1.5f);
        var body = box.Need<RigidBody>();
        // On landing the body becomes kinematic, which ends its fall, and the turning clip starts.
        Assert.True(body.isKinematic);
        Assert.True(box.Need<ClipPlayer>().IsPlaying);
        // It stops where the contact finds it: at most a step's fall into the ground.
        Assert.InRange(box.Transform.Position.Y, -1.5f, 0.5f);

        int before = level.Game.CheckedPrefs.GetInt(PrefKeys.Money);
        TestLevel.Push(level.Game.Need("MoveJoystick").Need<Joystick>(), 0, 1); // walks along -x, into the box
        level.Host.Seconds(1f);
        Assert.True(box.IsDestroyed);
        int gained = level.Game.CheckedPrefs.GetInt(PrefKeys.Money) - before;
        // The amount is drawn at random when the pig's touch collects the box, so only its limits
        // can be checked.
        Assert.InRange(gained, moneybox.MinCoins, moneybox.MaxCoins);
    }

    [Fact]
    public void A_box_landing_on_something_not_tagged_ground_stays_a_moving_body_and_never_turns()
    {
        using var level = new Level();
        var at = level.Pig.Transform.Position + new Vector3(60, 0, 60);
        var shelf = level.Game.CreateObject("shelf");
        shelf.Tag = Tags.Obstacles;
        shelf.Layer = ContentLayers.Obstacle;
        // The shelf is 2 thick and centred 10 up, so its top is at 11. The box starts at 22 and
        // comes to rest within the range checked below.
        shelf.Transform.Position = at + new Vector3(0, 10, 0);
        shelf.Add<BoxCollider>(b => b.size = new Vector3(20, 2, 20));
        var box = level.Box(at + new Vector3(0, 22, 0));
        level.Host.Seconds(2.5f);
        Assert.False(box.Need<RigidBody>().isKinematic);
        Assert.False(box.Need<ClipPlayer>().IsPlaying);
        // It rests on the shelf, not on the ground below.
        Assert.InRange(box.Transform.Position.Y, at.Y + 10.5f, at.Y + 12.5f);
    }

    [Fact]
    public void A_devils_flag_set_before_it_starts_is_logged_and_cleared()
    {
        using var host = new HeadlessHost();
        host.Game.Build(() =>
        {
            // The flag is set while the component is being added, before its first frame; the
            // other object never has it set.
            host.Game.CreateObject("early").Add<Money>(m => m.deadanddrop = true);
            host.Game.CreateObject("late").Add<Money>();
        });
        host.Frame();
        Assert.Single(host.Game.Log.Entries, e => e.Message == "moneybox!");
        // Exactly one message shows that only the set flag was reported, and afterwards it is
        // clear on both.
        Assert.All(host.Game.AllObjects().Select(o => o.Get<Money>()).OfType<Money>(), m => Assert.False(m.deadanddrop));
    }

    [Theory]
    [InlineData(Tags.Coin, true)]
    [InlineData(Tags.Character, false)]
    public void The_markers_note_a_coin_entering_their_zone(string tag, bool noted)
    {
        using var level = PigLevel.Of();
        var a = level.Game.CreateObject("marker a").Add<EnemyBool>();
        var b = level.Game.CreateObject("marker b").Add<EnemySpawning>();
        level.Host.Frame();
        var coin = level.Toucher("coin", tag);
        // The touch is delivered by hand, so position and physics play no part. Only the toucher's
        // tag differs between the rows: a coin is noted by both markers, the pig's tag by neither.
        level.Trigger(a.Object, coin);
        level.Trigger(b.Object, coin);
        Assert.Equal(noted, a.spawnEnemy);
        Assert.Equal(noted, b.spawnEnemy);
        Assert.Equal(noted, level.Game.Log.Contains("Labas"));
    }
}
