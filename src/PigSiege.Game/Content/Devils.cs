/*
 * Builds the templates for two shooting enemies that share one body plan, along with their bullet
 * and the burst shown on a hit. Build makes the bullet and the burst first, then calls Devil twice
 * with different tuning, colour and girth, and Devil hands both shared templates to the EnemyAI it
 * configures. Model draws the figure, AddMotions finds its legs by name to swing them, and the
 * colliders are sized from tuning, not from the drawing. ArsenalTemplates runs Build with a money
 * box that must already exist.
 */
using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Content;

/// <summary>
/// The devil and fat-devil templates and their bullet. Devils are red, horned and carry a glowing
/// fireball in each hand, so they read apart from the green zombies at a glance; their bullets are
/// slow, large and bright, to be seen coming and side-stepped.
/// </summary>
public static class Devils
{
    /// <summary>Devils have their own layer, so their bullets pass through them and effects ignore them.</summary>
    public const int DevilLayer = 16;
    public const int DevilBulletLayer = 17;

    public static readonly Color DevilRed = new(0.78f, 0.1f, 0.08f);
    public static readonly Color FatDevilRed = new(0.55f, 0.05f, 0.12f);
    public static readonly Color Horn = new(0.95f, 0.9f, 0.75f);
    public static readonly Color Fire = new(1f, 0.55f, 0.1f);
    public static readonly Color BulletColour = new(1f, 0.3f, 0.9f);

    public const string DevilName = "devil";
    public const string FatDevilName = "fatdevil";
    public const string BulletName = "devilbullet";

    public sealed class Set
    {
        /// <summary>
        /// Both devils point at the same Bullet and Hit, so a change to either template shows for
        /// the thin and the fat one alike.
        /// </summary>
        public SceneObject Devil = null!, FatDevil = null!, Bullet = null!, Hit = null!;
    }

    public static Set Build(Game game, SceneObject moneyBox)
    {
        // Bullet and Hit must be in the set before the Devil calls: Devil copies the two
        // references into EnemyAI, so one assigned afterwards would leave the devils holding null.
        var set = new Set { Bullet = Bullet(game) };
        set.Hit = HitEffect(game);
        set.Devil = Devil(game, set, DevilName, DevilRed, girth: 1f, Tuning.DevilHealth, Tuning.DevilScore, Tuning.DevilSpeed,
            Tuning.DevilRadius, Tuning.DevilHeight, Tuning.DevilMass, Tuning.DevilOriginHeight, Tuning.DevilBulletForce,
            Tuning.DevilShotDelay, Tuning.DevilRayLength, Tuning.DevilZoneRadius, moneyBox, fat: false);
        // Girth widens the drawn figure alone; the body's collider comes from the radius and
        // height passed after it, so change them together to keep looks and hits matching.
        set.FatDevil = Devil(game, set, FatDevilName, FatDevilRed, girth: 1.55f, Tuning.FatDevilHealth, Tuning.FatDevilScore, Tuning.FatDevilSpeed,
            Tuning.FatDevilRadius, Tuning.FatDevilHeight, Tuning.FatDevilMass, Tuning.FatDevilOriginHeight, Tuning.FatDevilBulletForce,
            Tuning.FatDevilShotDelay, Tuning.FatDevilRayLength, Tuning.FatDevilZoneRadius, moneyBox, fat: true);
        return set;
    }

    private static SceneObject Bullet(Game game)
    {
        var b = game.CreateTemplate(BulletName);
        b.Tag = Tags.DevilAttack;
        b.Layer = DevilBulletLayer;
        float r = Tuning.DevilBulletRadius;
        // The drawn size is set apart from the collider's radius r below, so the bullet's looks
        // can change without altering what it hits.
        b.Add<MeshRenderer>(m => { m.shape = Shape.Sphere; m.color = BulletColour; m.scale = new Vector3(r * 2.4f); m.unlit = true; });
        var glow = game.CreateObject("glow", b);
        glow.Add<MeshRenderer>(m => { m.shape = Shape.Sphere; m.color = new Color(1f, 0.85f, 1f); m.scale = new Vector3(r * 1.2f); m.unlit = true; });
        // Without gravity the shot keeps its height on the way to the pig, and continuous
        // collision checks the path between physics steps, so it can't skip through something
        // thin.
        b.Add<RigidBody>(x => { x.mass = Tuning.DevilBulletMass; x.useGravity = false; x.continuousCollision = true; x.constraints = Constraints.FreezeRotation; });
        b.Add<SphereCollider>(c => c.radius = r);
        b.Add<devilbullet>();
        return b;
    }

    private static SceneObject HitEffect(Game game)
    {
        var e = game.CreateTemplate("devilhit");
        e.Tag = Tags.Particle;
        e.Layer = ContentLayers.Effect;
        e.Add<ParticleEffect>(p =>
        {
            p.color = new Color(1f, 0.45f, 0.15f);
            // Alpha ends at 0, so the burst fades out while it shrinks instead of vanishing at
            // full strength.
            p.endColor = new Color(0.3f, 0f, 0f, 0f);
            p.count = 16;
            p.speed = 16f;
            p.size = 1.2f;
            p.endSize = 0.4f;
            p.lifetime = 0.35f;
            p.spread = 180f;
        });
        e.Add<Enemies.Particle>();
        return e;
    }

    private static SceneObject Devil(Game game, Set set, string name, Color skin, float girth, int health, int score, float speed,
        float radius, float height, float mass, float originHeight, int force, float delay, int ray, float zone, SceneObject moneyBox, bool fat)
    {
        var d = game.CreateTemplate(name);
        d.Tag = Tags.Devil;
        d.Layer = DevilLayer;
        // The spawner places devils higher than zombies: the origin sits up at the chest, the feet below it.
        var model = Model(game, d, skin, girth);
        model.Transform.LocalPosition = new Vector3(0, -originHeight, 0);
        // Seen from the raised origin, the body's top is at height - originHeight, and the bar
        // floats 3 above that. With a height of 12 and an origin height of 5, say, it sits at 7 +
        // 3 = 10.
        var bar = Templates.HealthBar(game, d, height - originHeight + 3f);
        // Walk starts out true, so the legs swing without anyone setting it; Die starts the
        // topple. AddMotions reads both by these same names.
        d.Add<Animator>(a => { a.DefineBool(AnimParams.Die); a.DefineBool(Models.WalkParam, true); });
        AddMotions(d, model);
        d.Add<RigidBody>(r => { r.mass = mass; r.constraints = Constraints.FreezeRotation; });
        // The centre is shifted so that the capsule's lower end meets the model's feet at
        // -originHeight. With a height of 12 and an origin height of 5, the centre is at 1 and the
        // capsule spans -5 to 7.
        d.Add<CapsuleCollider>(c => { c.radius = radius; c.height = height; c.center = new Vector3(0, height * 0.5f - originHeight, 0); });
        // A second collider around the same centre: as a trigger it reports what enters the zone
        // but blocks nothing, so its radius can exceed the body's without pushing the pig away.
        d.Add<SphereCollider>(c => { c.isTrigger = true; c.radius = zone; c.center = new Vector3(0, height * 0.5f - originHeight, 0); });
        d.Add<SoundSource>(s => { s.clip = Sounds.Hit; s.volume = 0.6f; s.pitch = 0.75f; });
        d.Add<PathAgent>(a =>
        {
            a.maxSpeed = speed;
            a.repathInterval = 0.5f;
            a.acceleration = Tuning.ZombieAcceleration;
            a.turnSpeed = 360f;
        });
        d.Add<DestinationSetter>();
        d.Add<Money>(m => m.moneybox = moneyBox);
        // Map 1's turret aims at whatever carries this marker. Building adds it to the zombies, so
        // devils must bring their own.
        d.Add<enemydetector>();
        if (fat) d.Add<boss>();
        // Puts the muzzles in front of the body: the bullet's near side starts 1.2 beyond the
        // capsule's radius, whatever the two radii are.
        float reach = radius + Tuning.DevilBulletRadius + 1.2f;
        var muzzles = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            muzzles[i] = game.CreateObject("shotPoint" + (i == 0 ? "" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), d);
            // The first muzzle is in the middle, the second at -0.9 of the radius and the third at
            // +0.9, so the side shots leave from just within the body's width.
            float side = i == 0 ? 0 : i == 1 ? -radius * 0.9f : radius * 0.9f;
            muzzles[i].Transform.LocalPosition = new Vector3(side, 0, reach);
        }
        d.Add<EnemyAI>(e =>
        {
            e.hitEffect = set.Hit;
            e.maxHealth = health;
            e.addscore = score;
            e.healthBar = bar;
            e.RayLenght = ray;
            e.BulletForce = force;
            e.Bullet = set.Bullet;
            e.moneybox = moneyBox;
            e.shotPoint = muzzles[0];
            e.shotPoint2 = muzzles[1];
            e.shotPoint3 = muzzles[2];
            e.canShoot = true;
            e.fatdevil = fat;
            e.moneyforce = true;
            e.alive = true;
            e.delayInSeconds = delay;
            e.ignoreLayers = LayerMask.Of(ContentLayers.Effect);
        });
        return d;
    }

    private static void AddMotions(SceneObject devil, SceneObject model)
    {
        for (int i = 0; i < 2; i++)
        {
            // Model must name its hips "leg 0" and "leg 1"; after a rename this finds nothing, and
            // the null is passed on as the part to swing.
            var hip = model.FindChild("leg " + i)!;
            float phase = i * 0.5f;
            // The phases are 0 and 0.5, which keeps the two legs from swinging in step.
            devil.Add<SwingPart>(s => { s.part = hip; s.parameter = Models.WalkParam; s.amplitude = 24; s.frequency = 1.8f; s.phase = phase; });
        }
        // Topples the model, a child of the devil, so the colliders on the devil itself don't tilt
        // with it.
        devil.Add<ToppleOnBool>(t => { t.part = model; t.parameter = AnimParams.Die; t.axis = MathX.Right; t.angle = -85; t.sink = 1.5f; t.duration = 0.6f; });
    }

    /// <summary>A red, horned figure with a tail, yellow eyes and a fireball in each hand; its origin at its feet.</summary>
    public static SceneObject Model(Game game, SceneObject parent, Color skin, float girth)
    {
        var model = game.CreateObject("model", parent);
        var dark = Color.Lerp(skin, Models.Ink, 0.55f);
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -0.9f : 0.9f) * girth;
            var hip = Models.Joint(game, model, "leg " + i, new(x, 4.4f, 0));
            // The joint is at the hip, 4.4 up, and the offset hangs the 4.4 long shin below it, so
            // the leg reaches the ground at 0 and swings from its top.
            Part(game, hip, "shin", Shape.Box, dark, Vector3.Zero, new(1.2f * girth, 4.4f, 1.2f * girth), offset: new(0, -2.2f, 0));
            Part(game, hip, "hoof", Shape.Box, Models.Ink, new(0, -4.3f, 0.3f), new(1.3f * girth, 0.6f, 1.8f));
        }
        Part(game, model, "torso", Shape.Box, skin, new(0, 6.6f, 0), new(3.6f * girth, 4.4f, 2.2f * girth));
        // With girths of 1 and 1.55, the fat devil gets a belly and the thin one doesn't.
        if (girth > 1.2f) Part(game, model, "belly", Shape.Sphere, skin, new(0, 6.2f, 0.9f * girth), new(3.8f * girth, 3.8f, 2.6f * girth));
        Part(game, model, "head", Shape.Box, skin, new(0, 9.9f, 0.2f), new(2.6f, 2.4f, 2.4f));
        // The opposite rolls of 28 and -28 tip the horns outwards, away from each other.
        Part(game, model, "horn L", Shape.Cylinder, Horn, new(-0.95f, 11.6f, 0.2f), new(0.45f, 0.8f, 0.45f), new(0, 0, 28));
        Part(game, model, "horn R", Shape.Cylinder, Horn, new(0.95f, 11.6f, 0.2f), new(0.45f, 0.8f, 0.45f), new(0, 0, -28));
        // The head's front face is at 0.2 + 1.2 = 1.4, so at 1.42 the eyes and the grin stand out
        // of it by 0.07. Moving or deepening the head means moving them too.
        Part(game, model, "eye L", Shape.Box, new Color(1f, 0.9f, 0.1f), new(-0.55f, 10.2f, 1.42f), new(0.55f, 0.3f, 0.1f));
        Part(game, model, "eye R", Shape.Box, new Color(1f, 0.9f, 0.1f), new(0.55f, 10.2f, 1.42f), new(0.55f, 0.3f, 0.1f));
        Part(game, model, "grin", Shape.Box, Models.Ink, new(0, 9.2f, 1.42f), new(1.4f, 0.25f, 0.1f));
        Part(game, model, "tail", Shape.Cylinder, dark, new(0, 5.0f, -1.9f * girth), new(0.3f, 1.6f, 0.3f), new(-50, 0, 0));
        Part(game, model, "tail tip", Shape.Box, dark, new(0, 3.9f, -3.3f * girth), new(0.9f, 0.9f, 0.25f), new(45, 0, 0));
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -2.3f : 2.3f) * girth;
            Part(game, model, "arm " + i, Shape.Box, skin, new(x, 7.4f, 1.4f), new(0.95f, 0.95f, 3.4f));
            // The arm ends at 1.4 + 1.7 = 3.1, so a ball centred at 3.4 covers its tip like a
            // hand.
            var ball = Part(game, model, "fireball " + i, Shape.Sphere, Fire, new(x, 7.4f, 3.4f), new(1.3f));
            ball.Need<MeshRenderer>().unlit = true;
        }
        return model;
    }

    private static SceneObject Part(Game game, SceneObject parent, string name, Shape shape, Color color, Vector3 at, Vector3 scale,
        Vector3? euler = null, Vector3? offset = null) => Models.Part(game, parent, name, shape, color, at, scale, euler, offset);
}
