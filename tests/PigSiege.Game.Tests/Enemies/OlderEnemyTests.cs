/*
 * Covers two components: Enemy, which is shot, touched and turned towards the pig in an
 * EnemyLevel, and Patrol, which walks between spots in a bare game. Spawn() puts an Enemy together
 * from its parts and runs the frame that starts it; the tests then act on it through shots,
 * contacts and the A key and read its health, animator and rotation. The patrol test needs no
 * level, only a walker, two spots and the dummy object, and follows the walker over time.
 */
using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Enemies;

public sealed class OlderEnemyTests
{
    /// <summary>
    /// The animator sits on a separate object tagged Enemy2, neither a child of the enemy nor
    /// handed to it. The model is made first, so it already exists when the enemy starts.
    /// </summary>
    private static (Enemy Enemy, Animator Anim) Spawn(EnemyLevel w)
    {
        var model = w.Game.CreateObject("model");
        model.Tag = Tags.Enemy2;
        var anim = model.Add<Animator>(a => a.DefineBool(AnimParams.Attack));
        var o = w.Game.CreateObject("old enemy");
        o.Tag = Tags.Enemy;
        o.Transform.Position = w.FromPig(new Vector3(0, -3, 20));
        var bar = w.Game.CreateObject("bar");
        var slider = bar.Add<Slider>();
        var fill = bar.Add<Image>();
        var health = bar.Add<Health>(h => { h.slider = slider; h.fill = fill; });
        var enemy = o.Add<Enemy>(e => { e.healthBar = health; e.hitEffect = w.HitEffect; e.deathEffect = w.DeathEffect; e.maxHealth = 25; });
        // Starting the enemy fills currentHealth from maxHealth, so the tests can count down from
        // 25.
        w.Host.Frame();
        return (enemy, anim);
    }

    [Fact]
    public void Bullets_take_a_fixed_10_and_the_third_kills_it_at_once_for_2_points()
    {
        using var w = new EnemyLevel();
        var (enemy, _) = Spawn(w);
        // A shot that used the gun's own damage would kill at once; the fixed 10 goes 25, 15, 5
        // and then dead.
        w.Gun.damage = 99;
        w.Scores.time = 1;
        Assert.Equal(25, enemy.currentHealth);
        w.Shoot(enemy.Object);
        w.Shoot(enemy.Object);
        Assert.Equal(5, enemy.currentHealth);
        Assert.True(enemy.alive);
        w.Shoot(enemy.Object);
        Assert.False(enemy.alive);
        Assert.Equal(2, w.Scores.score);
        Assert.Equal(1f, w.Scores.time);
        Assert.NotNull(w.Game.Find(EnemyLevel.Clone(w.DeathEffect)));
        // The kill and its points count within the shot itself, but the object only goes with the
        // next frame.
        w.Host.Frame();
        Assert.True(enemy.Object.IsDestroyed);
        Assert.Equal(0, w.Count(Tags.Blood));
    }

    [Fact]
    public void Its_model_attacks_while_the_last_contact_was_the_pig()
    {
        using var w = new EnemyLevel();
        var (enemy, anim) = Spawn(w);
        var pig = w.PigCollider;
        var ground = w.Game.CreateObject("ground").Add<BoxCollider>();
        w.Game.SendContact(enemy.Object, ContactPhase.Begin, new Contact(pig, default, default, default));
        Assert.True(anim.GetBool(AnimParams.Attack));
        // No end of the pig's contact is sent: the beginning of a contact with anything else is
        // enough to stop the attack.
        w.Game.SendContact(enemy.Object, ContactPhase.Begin, new Contact(ground, default, default, default));
        Assert.False(anim.GetBool(AnimParams.Attack));
    }

    [Fact]
    public void It_faces_the_pig_upright_and_the_A_key_hurts_it_by_20()
    {
        using var w = new EnemyLevel();
        var (enemy, _) = Spawn(w);
        w.Host.Frame();
        var e = enemy.Transform.EulerAngles;
        // The enemy stands 20 ahead of the pig and looks back at it, hence 180. It also stands 3
        // lower, and the zero pitch shows that it does not tilt up to make good the difference.
        Assert.Equal(180, e.Y, 1);
        Assert.Equal(0, e.X, 3);
        var input = Input.Of(w.Game);
        input.SetKey(Key.A, true);
        w.Host.Frames(2);
        Assert.Equal(5, enemy.currentHealth);
    }
}

public sealed class PatrolTests
{
    [Fact]
    public void A_patroller_walks_to_its_spot_in_the_x_y_plane_rests_then_picks_another()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var game = host.Game;
        var dummy = game.CreateObject(Names.PlayerDummy);
        var spots = new SceneObject?[2];
        spots[0] = game.CreateObject("spot a");
        // Both spots lie 10 units from the start in x and y (6, 8, 10), so the walk takes the same
        // time whichever is drawn first. Their z of 5 must play no part.
        spots[0]!.Transform.Position = new Vector3(6, 8, 5);
        spots[1] = game.CreateObject("spot b");
        spots[1]!.Transform.Position = new Vector3(-6, -8, 5);
        var walker = game.CreateObject("walker");
        walker.Transform.Position = new Vector3(0, 0, 3);
        var patrol = walker.Add<Patrol>(p => { p.speed = 5; p.startWaitTime = 0.5f; p.moveSpots = spots; });
        host.Frame();
        Assert.Equal(0.5f, patrol.waitTime);
        int first = patrol.randomSpot;
        var target = spots[first]!.Transform.Position;

        var p0 = walker.Transform.Position;
        // The walker began at z 3 and its spot is at z 5; moving puts it at 0 instead.
        Assert.Equal(0, p0.Z);
        host.Frame();
        var p1 = walker.Transform.Position;
        Assert.Equal(5 * host.FrameDelta, Vector2.Distance(new Vector2(p1.X, p1.Y), new Vector2(p0.X, p0.Y)), 4);
        Assert.Equal(90, dummy.Transform.EulerAngles.Y, 3);
        Assert.Equal(0, dummy.Transform.EulerAngles.X, 3);

        // 10 units at 5 per second, then half a second of rest.
        host.Seconds(2.1f);
        // The walk takes 2 s, so at 2.1 s the walker is exactly on its spot and has used up only
        // part of its 0.5 s rest.
        Assert.Equal(new Vector2(target.X, target.Y), new Vector2(walker.Transform.Position.X, walker.Transform.Position.Y));
        Assert.True(patrol.waitTime < 0.5f);
        var picks = new HashSet<int>();
        // Samples 12 s in all. Crossing between the spots is 20 units, or 4 s, and a draw may
        // repeat the spot just reached, so a shorter watch might see only one index.
        for (int i = 0; i < 60; i++)
        {
            host.Seconds(0.2f);
            picks.Add(patrol.randomSpot);
        }
        Assert.Equal(2, picks.Count);
    }
}
