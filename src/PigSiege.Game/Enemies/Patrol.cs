/*
 * Each frame moves the object towards the chosen spot, and once it is within ArriveDistance runs
 * waitTime down before drawing another. The draw does not exclude the current spot, so a rest can
 * repeat there.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Enemies;

/// <summary>Walks in the x-y plane from one randomly chosen spot to the next, resting at each.</summary>
public class Patrol : Component
{
    public float speed;
    public float waitTime;
    public float startWaitTime;
    public SceneObject?[] moveSpots = [];
    public int randomSpot;

    public const float ArriveDistance = 0.2f;

    protected override void OnStarted()
    {
        waitTime = startWaitTime;
        randomSpot = Game.Random.Range(0, moveSpots.Length - 1);
    }

    protected override void OnFrame()
    {
        var spot = moveSpots[randomSpot] ?? throw new MissingContentException($"not found: moveSpots[{randomSpot}] on {Object}");
        var here = Transform.Position;
        var target = spot.Transform.Position;
        var step = MoveTowards(new Vector2(here.X, here.Y), new Vector2(target.X, target.Y), speed * Time.Delta);
        // Depth is not kept: z becomes 0 every frame, and the spot's own z is ignored.
        Transform.Position = new Vector3(step, 0);
        if (Vector2.Distance(step, new Vector2(target.X, target.Y)) >= ArriveDistance) return;
        if (waitTime <= 0)
        {
            randomSpot = Game.Random.Range(0, moveSpots.Length - 1);
            waitTime = startWaitTime;
        }
        else waitTime -= Time.Delta;
    }

    protected override void OnStep() => Need(Names.PlayerDummy).Transform.Rotation = MathX.Euler(0, 90, 0);

    /// <summary>
    /// Never overshoots: a remaining distance within maxDelta lands on the target, and the
    /// tiny-length test avoids dividing by zero. From (0, 0) to (3, 4) with maxDelta 1 gives (0.6,
    /// 0.8).
    /// </summary>
    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? to : from + d / len * maxDelta;
    }
}
