using System.Numerics;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content.Level;

/// <summary>The devil and fat-devil templates the map's spawner instances, their bullet and hit effect.</summary>
public sealed class DevilTemplates
{
    public required SceneObject Devil { get; init; }
    public required SceneObject Fat { get; init; }
    public required SceneObject Bullet { get; init; }
    public required SceneObject Hit { get; init; }
}

/// <summary>
/// The devil and fat-devil templates and their bullet. Devils are red, horned and carry a glowing
/// fireball in each hand, so they read apart from the green zombies at a glance; their bullets are
/// slow, large and bright, to be seen coming and side-stepped.
/// </summary>
public static class Devils
{
    /// <summary>Devils have their own layer, so their bullets pass through them and effects ignore them.</summary>
    public const int DevilLayer = 16;
    /// <summary>
    /// Devil bullets share the layer rays skip with the pickups: a devil's sight ray would otherwise
    /// stop at its own bullets in flight and at pickups lying at the pig's feet.
    /// </summary>
    public const int DevilBulletLayer = Drops.PickupLayer;

    public static readonly Color DevilRed = new(0.78f, 0.1f, 0.08f);
    public static readonly Color FatDevilRed = new(0.55f, 0.05f, 0.12f);
    public static readonly Color Horn = new(0.95f, 0.9f, 0.75f);
    public static readonly Color Fire = new(1f, 0.55f, 0.1f);
    public static readonly Color BulletColour = new(1f, 0.3f, 0.9f);

    public const string BulletName = "devilbullet";

    internal static DevilTemplates MakeTemplates(Game game, SceneObject moneyBox)
    {
        var bullet = Bullet(game);
        var hit = EffectKit.Template(game, "devilhit", EffectTuning.DevilHit);
        return new DevilTemplates
        {
            Bullet = bullet,
            Hit = hit,
            Devil = Devil(game, DevilTuning.Devil, DevilRed, bullet, hit, moneyBox, fat: false),
            Fat = Devil(game, DevilTuning.Fat, FatDevilRed, bullet, hit, moneyBox, fat: true),
        };
    }

    /// <summary>The rules of the layers devils and their bullets keep to.</summary>
    public static void Build(BuildContext ctx)
    {
        var physics = Physics.Of(ctx.Game);
        // Devil bullets fly through devils, the ground, each other, the pig's bullets, effects, pickups and
        // money boxes, and stop at the pig, zombies and cover.
        foreach (var other in new[] { DevilLayer, DevilBulletLayer, ContentLayers.Ground, ContentLayers.Bullet, ContentLayers.Effect, ContentLayers.Pickup })
            physics.IgnoreLayerCollision(DevilBulletLayer, other);
        physics.IgnoreLayerCollision(ContentLayers.Effect, DevilLayer);
    }

    private static SceneObject Bullet(Game game)
    {
        var b = game.CreateTemplate(BulletName);
        b.Tag = Tags.DevilAttack;
        b.Layer = DevilBulletLayer;
        b.ReuseInstances = 32;
        float r = DevilTuning.BulletRadius;
        // A cube stood on its corner: the fireball's shape is not the pig's round bullets', whatever its colour looks like.
        b.Add<MeshRenderer>(m => { m.shape = Shape.Box; m.color = BulletColour; m.scale = new Vector3(r * 1.9f); m.rotation = new Vector3(45, 35.26f, 0); m.unlit = true; });
        var glow = game.CreateObject("glow", b);
        glow.Add<MeshRenderer>(m => { m.shape = Shape.Sphere; m.color = new Color(1f, 0.85f, 1f); m.scale = new Vector3(r * 1.2f); m.unlit = true; });
        b.Add<RigidBody>(x => { x.mass = DevilTuning.BulletMass; x.useGravity = false; x.continuousCollision = true; x.constraints = Constraints.FreezeRotation; });
        b.Add<SphereCollider>(c => c.radius = r);
        b.Add<devilbullet>();
        return b;
    }

    private static SceneObject Devil(Game game, DevilKind kind, Color skin, SceneObject bullet, SceneObject hit, SceneObject moneyBox, bool fat)
    {
        float radius = kind.Radius, height = kind.Height, originHeight = kind.OriginHeight;
        var d = game.CreateTemplate(kind.Name);
        d.Tag = Tags.Devil;
        d.Layer = DevilLayer;
        // The spawner places devils higher than zombies: the origin sits up at the chest, the feet below it.
        var model = Model(game, d, skin, kind.Girth);
        model.Transform.LocalPosition = new Vector3(0, -originHeight, 0);
        var bar = UiKit.WorldHealthBar(game, d, height - originHeight + 3f);
        d.Add<Animator>(a => { a.DefineBool(AnimParams.Die); a.DefineBool(Models.WalkParam, true); });
        AddMotions(d, model);
        d.Add<RigidBody>(r => { r.mass = kind.Mass; r.constraints = Constraints.FreezeRotation; r.crowd = true; });
        d.Add<CapsuleCollider>(c => { c.radius = radius; c.height = height; c.center = new Vector3(0, height * 0.5f - originHeight, 0); });
        d.Add<SphereCollider>(c => { c.isTrigger = true; c.radius = kind.ZoneRadius; c.center = new Vector3(0, height * 0.5f - originHeight, 0); });
        d.Add<SoundSource>(s => { s.clip = Sounds.Hit; s.volume = 0.6f; s.pitch = 0.75f; });
        d.Add<PathAgent>(a =>
        {
            a.maxSpeed = kind.Speed;
            a.repathInterval = DevilTuning.RepathInterval;
            a.acceleration = DevilTuning.Acceleration;
            a.turnSpeed = DevilTuning.TurnSpeed;
        });
        d.Add<DestinationSetter>();
        d.Add<Money>(m => m.moneybox = moneyBox);
        d.Add<enemydetector>();
        if (fat) d.Add<boss>();
        float reach = radius + DevilTuning.BulletRadius + 1.2f;
        var muzzles = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            muzzles[i] = game.CreateObject("shotPoint" + (i == 0 ? "" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), d);
            float side = i == 0 ? 0 : i == 1 ? -radius * 0.9f : radius * 0.9f;
            muzzles[i].Transform.LocalPosition = new Vector3(side, 0, reach);
        }
        d.Add<HitFlash>();
        d.Add<EnemyAI>(e =>
        {
            e.hitEffect = hit;
            e.maxHealth = kind.Health;
            e.addscore = kind.Score;
            e.healthBar = bar;
            e.RayLenght = kind.RayLength;
            e.BulletForce = kind.BulletForce;
            e.Bullet = bullet;
            e.moneybox = moneyBox;
            e.shotPoint = muzzles[0];
            e.shotPoint2 = muzzles[1];
            e.shotPoint3 = muzzles[2];
            e.canShoot = true;
            e.fatdevil = fat;
            e.moneyforce = true;
            e.alive = true;
            e.delayInSeconds = kind.ShotDelay;
            e.ignoreLayers = LayerMask.Of(ContentLayers.Effect);
        });
        return d;
    }

    private static void AddMotions(SceneObject devil, SceneObject model)
    {
        for (int i = 0; i < 2; i++)
        {
            var hip = model.FindChild("leg " + i)!;
            float phase = i * 0.5f;
            devil.Add<SwingPart>(s => { s.part = hip; s.parameter = Models.WalkParam; s.amplitude = 24; s.frequency = 1.8f; s.phase = phase; });
        }
        devil.Add<ToppleOnBool>(t => { t.part = model; t.parameter = AnimParams.Die; t.axis = MathX.Right; t.angle = -85; t.sink = 1.5f; t.duration = 0.6f; });
    }

    /// <summary>
    /// A red, horned figure with a tail, yellow eyes and a fireball in each hand; its origin at its feet. The
    /// outline tells the two kinds apart from each other and from the zombies without their colours: a devil is
    /// slim, with tall horns, bat wings spread behind it and a broad barb on its tail; a fat devil has no wings but a
    /// great round belly, a hunch over the shoulders and great horns rising in a V over its head.
    /// </summary>
    public static SceneObject Model(Game game, SceneObject parent, Color skin, float girth)
    {
        var model = game.CreateObject("model", parent);
        var dark = Color.Lerp(skin, Models.Ink, 0.55f);
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -0.9f : 0.9f) * girth;
            var hip = Models.Joint(game, model, "leg " + i, new(x, 4.4f, 0));
            Part(game, hip, "shin", Shape.Box, dark, Vector3.Zero, new(1.2f * girth, 4.4f, 1.2f * girth), offset: new(0, -2.2f, 0));
            Part(game, hip, "hoof", Shape.Box, Models.Ink, new(0, -4.3f, 0.3f), new(1.3f * girth, 0.6f, 1.8f));
        }
        bool fat = girth > 1.2f;
        var torso = Part(game, model, "torso", Shape.Box, skin, new(0, 6.6f, 0), new(3.6f * girth, 4.4f, 2.2f * girth));
        if (fat)
        {
            var belly = Part(game, model, "belly", Shape.Sphere, skin, new(0, 6.2f, 0.9f * girth), new(3.8f * girth, 3.8f, 2.6f * girth));
            belly.Need<MeshRenderer>().scale = new Vector3(4.6f * girth, 4.8f, 3.6f * girth);
            Models.Extra(torso, Shape.Sphere, skin, new(0, 2f, -0.6f * girth), new(3.4f * girth, 2.2f, 2.4f * girth));
        }
        else
        {
            // Bat wings from the shoulder blades, swept back and raised, wide enough to show from above and aside.
            var wing = Color.Lerp(skin, Models.Ink, 0.6f);
            for (int i = 0; i < 2; i++)
            {
                float side = i == 0 ? -1 : 1;
                Models.Extra(torso, Shape.Box, wing, new(side * 2.6f, 2.4f, -2.8f), new(6f, 4.6f, 0.3f), new(0, side * -55, side * 25));
            }
        }
        Part(game, model, "head", Shape.Box, skin, new(0, 9.9f, 0.2f), new(2.6f, 2.4f, 2.4f));
        // Tall horns on a devil; on a fat one great thick ones, spread in a V.
        var hornScale = fat ? new Vector3(1f, 2.6f, 1f) : new Vector3(0.55f, 1.7f, 0.55f);
        var hornL = Part(game, model, "horn L", Shape.Cylinder, Horn, new(-0.95f, 11.6f, 0.2f), new(0.45f, 0.8f, 0.45f), new(0, 0, 28));
        var hornR = Part(game, model, "horn R", Shape.Cylinder, Horn, new(0.95f, 11.6f, 0.2f), new(0.45f, 0.8f, 0.45f), new(0, 0, -28));
        foreach (var (horn, side) in new[] { (hornL, 1f), (hornR, -1f) })
        {
            var r = horn.Need<MeshRenderer>();
            r.scale = hornScale;
            r.rotation = fat ? new Vector3(0, 0, side * 12) : Vector3.Zero;
            // The horn grows from its root at the head, whatever way it is turned.
            var up = Vector3.Transform(new Vector3(0, hornScale.Y - 0.9f, 0), MathX.Euler(r.rotation));
            r.offset = up;
        }
        Part(game, model, "eye L", Shape.Box, new Color(1f, 0.9f, 0.1f), new(-0.55f, 10.2f, 1.42f), new(0.55f, 0.3f, 0.1f));
        Part(game, model, "eye R", Shape.Box, new Color(1f, 0.9f, 0.1f), new(0.55f, 10.2f, 1.42f), new(0.55f, 0.3f, 0.1f));
        Part(game, model, "grin", Shape.Box, Models.Ink, new(0, 9.2f, 1.42f), new(1.4f, 0.25f, 0.1f));
        Part(game, model, "tail", Shape.Cylinder, dark, new(0, 5.0f, -1.9f * girth), new(0.3f, 1.6f, 0.3f), new(-50, 0, 0));
        var tip = Part(game, model, "tail tip", Shape.Box, dark, new(0, 3.9f, -3.3f * girth), new(0.9f, 0.9f, 0.25f), new(45, 0, 0));
        // A broad barb on a devil's tail.
        if (!fat) tip.Need<MeshRenderer>().scale = new Vector3(1.6f, 1.6f, 0.3f);
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -2.3f : 2.3f) * girth;
            Part(game, model, "arm " + i, Shape.Box, skin, new(x, 7.4f, 1.4f), new(0.95f, 0.95f, 3.4f));
            var ball = Part(game, model, "fireball " + i, Shape.Sphere, Fire, new(x, 7.4f, 3.4f), new(1.3f));
            ball.Need<MeshRenderer>().unlit = true;
        }
        return model;
    }

    private static SceneObject Part(Game game, SceneObject parent, string name, Shape shape, Color color, Vector3 at, Vector3 scale,
        Vector3? euler = null, Vector3? offset = null) => Models.Part(game, parent, name, shape, color, at, scale, euler, offset);
}
