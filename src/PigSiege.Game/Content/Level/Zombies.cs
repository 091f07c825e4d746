using System.Numerics;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content.Level;

/// <summary>The zombie templates the map's spawner instances, and the effects and blood they leave.</summary>
public sealed class ZombieTemplates
{
    public required SceneObject Hit { get; init; }
    public required SceneObject Death { get; init; }
    public required SceneObject Blood { get; init; }
    /// <summary>The five ordinary zombies, each a little faster than the one before.</summary>
    public required SceneObject[] Ordinary { get; init; }
    public required SceneObject Fat { get; init; }
}

/// <summary>Zombie templates: model, health bar, body, hit sound, path agent and the <c>Zombie</c> record.</summary>
public static class Zombies
{
    internal static ZombieTemplates MakeTemplates(Game game)
    {
        var hit = EffectKit.Template(game, "hit", EffectTuning.Hit);
        var death = EffectKit.Template(game, "zombiedeath", EffectTuning.ZombieDeath);
        var blood = BloodSplat(game);
        var ordinary = new SceneObject[ZombieTuning.OrdinaryCount];
        for (int i = 0; i < ordinary.Length; i++) ordinary[i] = Zombie(game, ZombieTuning.Ordinary(i), hit, death, blood);
        var fat = Zombie(game, ZombieTuning.Fat, hit, death, blood);
        return new ZombieTemplates { Hit = hit, Death = death, Blood = blood, Ordinary = ordinary, Fat = fat };
    }

    private static SceneObject BloodSplat(Game game)
    {
        var b = game.CreateTemplate("blood");
        b.Tag = Tags.Blood;
        // The pig clears the oldest splats past its limit, so about that many come and go.
        b.ReuseInstances = PigSiege.Player.JoystickPlayerExample.BloodLimit + 1;
        // Zombies scale the splat by 15 and drop it 9 below the pig's origin, which is at its feet: the
        // visible puddle sits 9 units above the splat's own origin so it lands on the ground.
        var puddle = game.CreateObject("puddle", b);
        puddle.Transform.LocalPosition = new Vector3(0, 9.05f / 15f, 0);
        puddle.Add<MeshRenderer>(r => { r.shape = Shape.Cylinder; r.color = new Color(0.45f, 0.03f, 0.05f); r.scale = new Vector3(0.6f, 0.002f, 0.5f); r.unlit = true; });
        return b;
    }

    private static SceneObject Zombie(Game game, ZombieKind kind, SceneObject hit, SceneObject death, SceneObject blood)
    {
        bool fat = kind.Girth > 1.2f;
        var z = game.CreateTemplate(kind.Name);
        z.Tag = Tags.Enemy;
        z.Layer = ContentLayers.Enemy;
        var model = Models.Zombie(game, z, kind.Skin, kind.Shirt, kind.Girth);
        model.Transform.LocalPosition = new Vector3(0, kind.Lift, 0);
        if (fat) model.Transform.LocalScale = new Vector3(1.25f);
        var bar = UiKit.WorldHealthBar(game, z, kind.Lift + kind.Height + 3f);
        z.Add<RigidBody>(r =>
        {
            r.mass = kind.Mass;
            r.constraints = Constraints.FreezeRotation;
            r.crowd = true;
        });
        z.Add<CapsuleCollider>(c => { c.radius = kind.Radius; c.height = kind.Height; c.center = new Vector3(0, kind.Lift + kind.Height * 0.5f, 0); });
        z.Add<SoundSource>(s => { s.clip = Sounds.Hit; s.volume = 0.6f; });
        z.Add<PathAgent>(a =>
        {
            a.maxSpeed = kind.Speed;
            a.repathInterval = ZombieTuning.RepathInterval;
            a.acceleration = kind.Acceleration;
            a.turnSpeed = kind.TurnSpeed;
        });
        z.Add<HitFlash>();
        z.Add<DestinationSetter>();
        z.Add<Zombie>(x =>
        {
            x.deathEffect = death;
            x.hitEffect = hit;
            x.maxHealth = kind.Health;
            x.healthBar = bar;
            x.RayLenght = ZombieTuning.ProbeLength;
            x.addscore = kind.Score;
            x.bloodobj = blood;
            x.fatzombie = fat;
            x.alive = true;
        });
        return z;
    }
}
