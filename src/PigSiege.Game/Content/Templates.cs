using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Content;

/// <summary>The game's templates, made once per running game; the spawner and the guns instance them.</summary>
public sealed class Templates
{
    public SceneObject PistolBullet = null!;
    public SceneObject Pellet = null!;
    public SceneObject MuzzleFlash = null!;
    public SceneObject Smoke = null!;
    public SceneObject Hit = null!;
    public SceneObject ZombieDeath = null!;
    public SceneObject Blood = null!;
    public SceneObject PigDeath = null!;
    public SceneObject PigHit = null!;
    public SceneObject[] Zombies = [];
    public SceneObject FatZombie = null!;

    public static Templates Of(Game game) => game.NeedService<Templates>();

    internal static void Install(Game game)
    {
        var t = new Templates();
        t.PistolBullet = Bullet(game, "bullet 0", new Color(1f, 0.92f, 0.35f), Tuning.BulletRadius);
        t.Pellet = Bullet(game, "bullet 2", new Color(1f, 0.7f, 0.25f), Tuning.BulletRadius * 0.8f);
        // Guns scale the flash to 50 and the smoke to 30, so their base sizes are small.
        t.MuzzleFlash = Effect(game, "muzzleflash", new Color(1f, 0.95f, 0.6f), new Color(1f, 0.5f, 0.1f, 0f), 10, 0.25f, 0.05f, 0.1f, 30f);
        t.Smoke = Effect(game, "smoke", new Color(0.75f, 0.75f, 0.75f, 0.6f), new Color(0.6f, 0.6f, 0.6f, 0f), 6, 0.12f, 0.05f, 0.5f, 40f);
        t.Hit = Effect(game, "hit", new Color(1f, 0.85f, 0.4f), new Color(1f, 0.3f, 0.1f, 0f), 14, 18f, 1.1f, 0.3f, 70f);
        t.ZombieDeath = Effect(game, "zombiedeath", new Color(0.45f, 0.7f, 0.3f), new Color(0.2f, 0.3f, 0.1f, 0f), 28, 6f, 0.9f, 0.7f, 180f, gravity: -10f);
        t.PigDeath = Effect(game, "pigdeath", Models.PigPink, new Color(1f, 1f, 1f, 0f), 40, 30f, 2.2f, 1.2f, 180f, gravity: -25f);
        t.PigHit = Effect(game, "pighit", new Color(1f, 0.2f, 0.2f), new Color(0.6f, 0f, 0f, 0f), 16, 16f, 1.2f, 0.4f, 180f);
        t.Blood = BloodSplat(game);
        var shirts = new[]
        {
            new Color(0.35f, 0.4f, 0.7f), new Color(0.65f, 0.3f, 0.3f), new Color(0.55f, 0.5f, 0.35f),
            new Color(0.3f, 0.55f, 0.55f), new Color(0.5f, 0.35f, 0.6f),
        };
        t.Zombies = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            string name = i == 0 ? "zombie" : $"zombie {i}";
            var skin = Color.Lerp(Models.ZombieSkin, new Color(0.6f, 0.65f, 0.45f), i * 0.15f);
            t.Zombies[i] = Zombie(game, t, name, skin, shirts[i], girth: 1f, Tuning.ZombieSpeed + i * 2.5f,
                Tuning.ZombieHealth, Tuning.ZombieScore, Tuning.ZombieRadius, Tuning.ZombieHeight, Tuning.ZombieMass, lift: 0f);
        }
        // The spawner places fat zombies 10 units lower than ordinary ones; the body sits above its origin to match.
        t.FatZombie = Zombie(game, t, Names.FatZombie, Models.FatZombieSkin, new Color(0.45f, 0.3f, 0.2f), girth: 1.6f, Tuning.ZombieSpeed,
            Tuning.FatZombieHealth, Tuning.FatZombieScore, Tuning.FatZombieRadius, Tuning.FatZombieHeight, Tuning.FatZombieMass, lift: 10f);
        game.AddService(t);
    }

    private static SceneObject Bullet(Game game, string name, Color color, float radius)
    {
        var b = game.CreateTemplate(name);
        b.Tag = Tags.Bullet;
        b.Layer = ContentLayers.Bullet;
        b.Add<MeshRenderer>(r => { r.shape = Shape.Sphere; r.color = color; r.scale = new Vector3(radius * 3.4f); r.unlit = true; });
        b.Add<RigidBody>(r => { r.mass = Tuning.BulletMass; r.useGravity = false; r.continuousCollision = true; r.constraints = Constraints.FreezeRotation; });
        b.Add<SphereCollider>(c => c.radius = radius);
        b.Add<Bullet>(x => x.delayInSeconds = Tuning.BulletLingerAfterContact);
        return b;
    }

    private static SceneObject Effect(Game game, string name, Color color, Color end, int count, float speed, float size,
        float lifetime, float spread, float gravity = 0f)
    {
        var e = game.CreateTemplate(name);
        e.Tag = Tags.Particle;
        e.Layer = ContentLayers.Effect;
        e.Add<ParticleEffect>(p =>
        {
            p.color = color;
            p.endColor = end;
            p.count = count;
            p.speed = speed;
            p.size = size;
            p.endSize = size * 0.4f;
            p.lifetime = lifetime;
            p.spread = spread;
            p.gravity = gravity;
        });
        e.Add<Enemies.Particle>();
        return e;
    }

    private static SceneObject BloodSplat(Game game)
    {
        var b = game.CreateTemplate("blood");
        b.Tag = Tags.Blood;
        // Zombies scale the splat by 15 and drop it 9 below the pig's origin, which is at its feet: the
        // visible puddle sits 9 units above the splat's own origin so it lands on the ground.
        var puddle = game.CreateObject("puddle", b);
        puddle.Transform.LocalPosition = new Vector3(0, 9.05f / 15f, 0);
        puddle.Add<MeshRenderer>(r => { r.shape = Shape.Cylinder; r.color = new Color(0.45f, 0.03f, 0.05f); r.scale = new Vector3(0.6f, 0.002f, 0.5f); r.unlit = true; });
        return b;
    }

    private static SceneObject Zombie(Game game, Templates t, string name, Color skin, Color shirt, float girth, float speed,
        int health, int score, float radius, float height, float mass, float lift)
    {
        var z = game.CreateTemplate(name);
        z.Tag = Tags.Enemy;
        z.Layer = ContentLayers.Enemy;
        var model = Models.Zombie(game, z, skin, shirt, girth);
        model.Transform.LocalPosition = new Vector3(0, lift, 0);
        if (girth > 1.2f) model.Transform.LocalScale = new Vector3(1.25f);
        var bar = HealthBar(game, z, lift + height + 3f);
        z.Add<RigidBody>(r =>
        {
            r.mass = mass;
            r.constraints = Constraints.FreezeRotation;
        });
        z.Add<CapsuleCollider>(c => { c.radius = radius; c.height = height; c.center = new Vector3(0, lift + height * 0.5f, 0); });
        z.Add<SoundSource>(s => { s.clip = Sounds.Hit; s.volume = 0.6f; });
        z.Add<PathAgent>(a =>
        {
            a.maxSpeed = speed;
            a.repathInterval = 0.5f;
            a.acceleration = Tuning.ZombieAcceleration;
            a.turnSpeed = 540f;
        });
        z.Add<DestinationSetter>();
        z.Add<Zombie>(x =>
        {
            x.deathEffect = t.ZombieDeath;
            x.hitEffect = t.Hit;
            x.maxHealth = health;
            x.healthBar = bar;
            x.RayLenght = Tuning.ZombieProbeLength;
            x.addscore = score;
            x.bloodobj = t.Blood;
            x.fatzombie = girth > 1.2f;
            x.alive = true;
        });
        return z;
    }

    /// <summary>A floating bar above an enemy, turned to the camera.</summary>
    public static Health HealthBar(Game game, SceneObject owner, float height)
    {
        var holder = game.CreateObject("healthbar", owner);
        holder.Transform.LocalPosition = new Vector3(0, height, 0);
        // Turned with the camera rather than towards it, so every bar in a crowd reads level.
        holder.Add<CameraFacing>();
        var canvasObj = game.CreateObject("bar canvas", holder);
        canvasObj.Add<Canvas>(c =>
        {
            c.mode = CanvasMode.World;
            c.referenceWidth = 70;
            c.referenceHeight = 11;
            c.worldUnitsPerUnit = 0.1f;
        });
        canvasObj.Add<UiRect>(r => r.Stretch());
        var slider = UiKit.Stretched(game, canvasObj, "bar");
        return UiKit.HealthSlider(game, slider, new Color(0.1f, 0.1f, 0.1f, 0.75f));
    }
}
