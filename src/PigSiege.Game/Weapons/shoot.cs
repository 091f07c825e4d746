#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Building;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>
/// The turret's firing: once its head has aimed, each physics step it looks straight ahead, and when
/// the first thing on that line is a zombie or a devil it fires a bullet, at most once every
/// <see cref="Cooldown"/> seconds. A wall or anything else in front blocks the shot.
/// </summary>
public class shoot : Component
{
    public bool canshoot;
    public bool enabledd;
    public int BulletForce;
    public SceneObject? Bullet;
    public SceneObject? shootpoint;

    public const float Range = 120f;
    public const float Cooldown = 3.5f;
    public const float BulletLife = 5f;

    protected override void OnStep()
    {
        var head = Need(Names.TurretGun);
        if (!head.Need<turretgun>().shoot) return;
        Shoot(head);
    }

    private void Shoot(SceneObject head)
    {
        if (!Physics.Raycast(Game, Transform.Position, Transform.Forward, Range, Physics.AllLayers, out var hit)) return;
        if (!hit.Object.CompareTag(Tags.Enemy) && !hit.Object.CompareTag(Tags.Devil)) return;
        if (!canshoot) return;
        var round = Instantiate(this.Required(Bullet, nameof(Bullet)), this.Required(shootpoint, nameof(shootpoint)).Transform.Position, Transform.Rotation);
        round.Need<RigidBody>().AddForce(Transform.Forward * BulletForce);
        canshoot = false;
        head.Need<SoundSource>().Play();
        After(Cooldown, _reloaded ??= Reloaded);
        Destroy(round, BulletLife);
        BuildStats.Of(Game).TurretShots++;
    }

    [NotCopied] private Action? _reloaded;

    private void Reloaded() => canshoot = true;
}
