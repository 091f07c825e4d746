using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Progression;

namespace PigSiege.Enemies;

/// <summary>What a zombie's and a devil's deaths share: a body that stays where it fell, and the kill's score.</summary>
internal static class Dying
{
    /// <summary>Bullets pass through the body, which neither slides nor falls until it is removed.</summary>
    public static void StillBody(Component enemy)
    {
        enemy.Need<CapsuleCollider>().isTrigger = true;
        var body = enemy.Need<RigidBody>();
        body.constraints = Constraints.FreezePositionX | Constraints.FreezePositionZ;
        body.useGravity = false;
    }

    /// <summary>The kill's points on the run score, whose decay starts over, and the kill told to the feed.</summary>
    public static void Score(Component enemy, int points, EnemyKind kind)
    {
        var scores = enemy.Need(Names.DropRateScores).Need<Scores>();
        scores.time = Scores.DecaySeconds;
        scores.score += points;
        KillFeed.Report(enemy.Game, kind, enemy.Transform.Position, points);
    }
}
