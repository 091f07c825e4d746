#pragma warning disable CS8981 // the game's content names this component in lower case
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Enemies;

/// <summary>A devil's bullet: the pig loses 15 at low run scores and 6 from 51 on; walls, ground and devils leave it flying.</summary>
public class devilbullet : Component, IContactListener
{
    public const int LowScoreDamage = 15;
    public const int HighScoreDamage = 6;
    /// <summary>The two damages as the difficulty sets them on the template.</summary>
    public int damageLow = LowScoreDamage;
    public int damageHigh = HighScoreDamage;

    public void OnContactBegin(Contact contact)
    {
        var tag = contact.Tag;
        if (tag == Tags.Character)
        {
            int s = Need(Names.DropRateScores).Need<Scores>().score;
            // The marker points back along the bullet's flight, to where it was fired from.
            var v = Get<RigidBody>()?.velocity ?? Vector3.Zero;
            var from = v.LengthSquared() > 1e-6f ? Transform.Position - Vector3.Normalize(v) * 40f : Transform.Position;
            NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().TakeDamage(s > EnemyAI.SingleShotScore ? damageHigh : damageLow, HitSource.DevilBullet, from);
            Destroy(Object);
        }
        else if (tag == Tags.Untagged || tag == Tags.Obstacles || tag == Tags.Enemy) Destroy(Object);
    }
}
