/*
 * Times a crowded physics scene built on the engine's world and the same load built straight on
 * Jitter2, then prints both sets of figures and their ratio. Run hands over to Profile when asked
 * for phases; otherwise it calls the outer Measure and then PlainJitter.Measure. Both warm up
 * first, then steer before the stopwatch starts, so steering is left out of the step times. Crowd
 * owns the engine scene and its steering, and PlainJitter repeats them with its own bodies. Both
 * start a Random from seed 7 and draw from it in the same order while building, so a change to one
 * scene has to be mirrored in the other.
 */
using System.Diagnostics;
using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Bench;

/// <summary>
/// One physics step of a busy wave: 80 capsule enemies crowding the pig, 50 swept bullets in flight
/// and 60 static boxes, on the ground. Times the physics step system alone (sync, simulation, write
/// back, callbacks); the steering that stands in for the agents runs between steps, untimed.
/// Options: --steps N (default 3000), --warmup N (default 500), --profile (time per phase instead).
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";

    /// <summary>
    /// These sizes are shared by both scenes, by the steering loops and by the health check, so
    /// changing one here changes the load on both sides of the comparison.
    /// </summary>
    private const int Enemies = 80, Bullets = 50, Boxes = 60;
    /// <summary>
    /// 0.02 seconds is 50 steps per second, which makes the bullets' age limit of 200 steps equal
    /// to four seconds.
    /// </summary>
    private const float Step = 0.02f;

    public int Run(string[] args)
    {
        int steps = Option(args, "--steps", 3000);
        int warmup = Option(args, "--warmup", 500);

        if (args.Contains("--profile")) { Profile(warmup, steps); return 0; }
        var single = Measure(warmup, steps);
        var plain = PlainJitter.Measure(warmup, steps);

        Console.WriteLine($"steps measured: {steps} after {warmup} warm-up; {Enemies} enemies, {Bullets} bullets, {Boxes} boxes");
        Console.WriteLine($"single-threaded: mean {single.Mean:0.###} ms, median {single.Median:0.###} ms, p99 {single.P99:0.###} ms, max {single.Max:0.###} ms, pairs {single.Pairs}, contacts heard {single.Heard}");
        Console.WriteLine($"  {single.Health}");
        Console.WriteLine($"plain Jitter2:   mean {plain.Mean:0.###} ms, median {plain.Median:0.###} ms, p99 {plain.P99:0.###} ms (same bodies and steering, its own narrow phase and sweeps, deterministic solve, no callbacks)");
        // vs_plain divides the engine's median by that of plain Jitter2, so a value below 1 means
        // the engine's step is the faster one: 1.5 ms against 2.0 ms gives 0.75.
        Console.WriteLine(Program.Line("physics",
            ("median_ms", single.Median), ("p99_ms", single.P99),
            ("plain_jitter_median_ms", plain.Median), ("vs_plain", Math.Round(single.Median / plain.Median, 3)),
            ("alloc_bytes_per_step", single.AllocPerStep)));
        return 0;
    }

    /// <summary>
    /// Times are in milliseconds and AllocPerStep is in bytes. PlainJitter fills in just the four
    /// times and leaves zeros and an empty text for the rest, which Run does not print for it.
    /// </summary>
    private readonly record struct Result(double Mean, double Median, double P99, double Max, double AllocPerStep, int Pairs, long Heard, string Health);

    private static Result Measure(int warmup, int steps)
    {
        using var game = HeadlessHost.CreateGame();
        EngineSystems.AddWorld(game);
        var world = Physics.Of(game);
        world.Gravity = new Vector3(0, -30, 0);
        var scene = new Crowd(game, seed: 7);

        for (int i = 0; i < warmup; i++)
        {
            scene.Steer();
            world.Step(Step);
        }

        // Allocated before the byte counter is read, so the array does not count towards the
        // allocation per step.
        var times = new double[steps];
        // Clears the garbage of scene building and warm-up first, so that collecting it is less
        // likely to land inside a timed step.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Counts this thread's allocations alone. The difference taken after the loop covers Steer
        // as well as Step, although the stopwatch covers just Step.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            scene.Steer();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // The percentiles are plain indexes into the sorted times: with 3000 steps the median is
        // entry 1500 and p99 is entry 2970. There has to be at least one step, since the average
        // and the last entry of an empty array both throw.
        var sorted = times.Order().ToArray();
        return new Result(times.Average(), sorted[steps / 2], sorted[(int)(steps * 0.99)], sorted[^1],
            (double)bytes / steps, world.PairCount, scene.Heard, scene.Health());
    }

    /// <summary>Where a single-threaded step spends its time: our phases, then the simulation's own.</summary>
    private static void Profile(int warmup, int steps)
    {
        using var game = HeadlessHost.CreateGame();
        EngineSystems.AddWorld(game);
        var world = Physics.Of(game);
        world.Gravity = new Vector3(0, -30, 0);
        var scene = new Crowd(game, seed: 7);
        for (int i = 0; i < warmup; i++) { scene.Steer(); world.Step(Step); }
        var ours = new long[5];
        // Attached after the warm-up, so the sums hold measured steps alone and can be divided by
        // steps.
        world.Profile = ours;
        // The enum's Last member serves as the number of timings, so the array follows the library
        // if phases are added.
        var jitter = new double[(int)Jitter2.World.Timings.Last];
        for (int i = 0; i < steps; i++)
        {
            scene.Steer();
            world.Step(Step);
            // The simulation's timings describe the latest step, so they are added up after every
            // step instead of being read once at the end.
            var t = world.Simulation.DebugTimings;
            for (int k = 0; k < jitter.Length; k++) jitter[k] += t[k];
        }
        // Matched to the slots of ours by index, so a new phase needs a longer array and a name in
        // the same position.
        string[] names = ["sync", "simulate", "write-back", "pairs", "callbacks"];
        for (int k = 0; k < ours.Length; k++)
            Console.WriteLine($"{names[k],-18} {ours[k] * 1000.0 / Stopwatch.Frequency / steps:0.0000} ms");
        for (int k = 0; k < jitter.Length; k++)
            Console.WriteLine($"  {(Jitter2.World.Timings)k,-16} {jitter[k] / steps:0.0000} ms");
        Console.WriteLine(scene.Health());
        Console.WriteLine($"pairs {world.PairCount}, bodies {world.Simulation.RigidBodies.Count}, contacts {world.Simulation.RawData.Contacts.Length}");
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // The fallback is used when the name is absent or is the last argument with nothing after
        // it. A value that is not a whole number makes int.Parse throw, which ends the run.
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>Counts the contacts an enemy hears, as the zombies' bite and hit code would.</summary>
    private sealed class Listener : Component, IContactListener
    {
        /// <summary>
        /// Never reset, so the total includes the contacts of the warm-up as well as those of the
        /// measured steps.
        /// </summary>
        public long heard;
        public void OnContactBegin(Contact contact) => heard++;
        public void OnContactStay(Contact contact) => heard++;
    }

    /// <summary>The scene, and the steering the agents and guns would do between steps.</summary>
    private sealed class Crowd
    {
        private readonly Random _random;
        private readonly RigidBody[] _enemies = new RigidBody[Enemies];
        private readonly Listener[] _listeners = new Listener[Enemies];
        private readonly RigidBody[] _bullets = new RigidBody[Bullets];
        /// <summary>
        /// Steps since each bullet was fired, by bullet index; Steer counts it up and Fire sets it.
        /// </summary>
        private readonly int[] _age = new int[Bullets];

        public Crowd(Game game, int seed)
        {
            _random = new Random(seed);
            var ground = game.CreateObject("Ground");
            // The box is 2 high and centred at -1, which puts its top at height 0, the level
            // everything else is placed on.
            ground.Position = new Vector3(0, -1, 0);
            ground.Add<BoxCollider>(c => c.size = new Vector3(400, 2, 400));

            for (int i = 0; i < Boxes; i++)
            {
                var box = game.CreateObject("Wall");
                float angle = i * MathF.Tau / Boxes;
                // Walls stand 6 degrees apart, at a random distance of 45 to 70 from the centre,
                // outside the ring where the enemies start.
                float r = 45 + 25 * (float)_random.NextDouble();
                box.Position = new Vector3(MathF.Cos(angle) * r, 2.5f, MathF.Sin(angle) * r);
                box.Transform.LocalEulerAngles = new Vector3(0, angle * MathX.Rad2Deg, 0);
                box.Add<BoxCollider>(c => c.size = new Vector3(8, 5, 1));
            }

            var pig = game.CreateObject("Pig");
            pig.Position = new Vector3(0, 2, 0);
            pig.Add<CapsuleCollider>(c => { c.radius = 1.5f; c.height = 4; });
            pig.Add<RigidBody>(b => { b.mass = 5; b.constraints = Constraints.FreezeRotation; });

            for (int i = 0; i < Enemies; i++)
            {
                var zombie = game.CreateObject("zombie(Clone)");
                float angle = i * MathF.Tau / Enemies;
                // Enemies start 4.5 degrees apart and 12 to 32 from the centre. At 12 that is
                // about 0.94 between neighbours of diameter 2, so some may start overlapped, and
                // the warm-up gives the solver time to push them apart.
                float r = 12 + 20 * (float)_random.NextDouble();
                zombie.Position = new Vector3(MathF.Cos(angle) * r, 2, MathF.Sin(angle) * r);
                zombie.Add<CapsuleCollider>(c => { c.radius = 1; c.height = 4; });
                // Freezing X and Z keeps the capsules upright while they can still turn about the
                // vertical. Health relies on this when it treats them as upright cylinders.
                _enemies[i] = zombie.Add<RigidBody>(b => { b.mass = 2; b.constraints = Constraints.FreezeRotationX | Constraints.FreezeRotationZ; b.crowd = true; });
                _listeners[i] = zombie.Add<Listener>();
            }

            for (int i = 0; i < Bullets; i++)
            {
                var bullet = game.CreateObject("bullet(Clone)");
                bullet.Add<SphereCollider>(c => c.radius = 0.3f);
                // At 900 units per second a bullet covers 18 units in one step, far more than its
                // own radius of 0.3 or a wall's thickness of 1, so a test at the end positions
                // alone would miss what lies between.
                _bullets[i] = bullet.Add<RigidBody>(b => { b.mass = 0.1f; b.continuousCollision = true; b.useGravity = false; });
                Fire(i, _random.Next(200));
            }
        }

        /// <summary>Whether the crowd is physically sound: no enemy sunk into the ground or another enemy.</summary>
        public string Health()
        {
            // Starting worst at 0 means gaps between enemies never show as a negative overlap.
            float worst = 0, lowest = float.MaxValue, highest = float.MinValue;
            for (int i = 0; i < Enemies; i++)
            {
                var p = _enemies[i].position;
                lowest = MathF.Min(lowest, p.Y);
                highest = MathF.Max(highest, p.Y);
                // Starting at i + 1 looks at each pair once, 3160 pairs for 80 enemies.
                for (int k = i + 1; k < Enemies; k++)
                {
                    var q = _enemies[k].position;
                    float d = new Vector2(p.X - q.X, p.Z - q.Z).Length();
                    // Two capsules of radius 1 touch at a horizontal distance of 2, so a distance
                    // of 1.9 is an overlap of 0.1. Pairs 4 or more apart in height, a full
                    // capsule, are stacked and do not count.
                    if (MathF.Abs(p.Y - q.Y) < 4) worst = MathF.Max(worst, 2 - d);
                }
            }
            return $"enemy heights {lowest:0.000}..{highest:0.000} (standing: 2), deepest overlap between enemies {worst:0.000}";
        }

        public long Heard
        {
            get
            {
                long n = 0;
                foreach (var l in _listeners) n += l.heard;
                return n;
            }
        }

        public void Steer()
        {
            foreach (var body in _enemies)
            {
                // The target is the origin, where the pig starts, and not the pig's current
                // position.
                var to = -body.position;
                to.Y = 0;
                // Within 1 unit of the centre an enemy stops. The test also keeps Normalize away
                // from a zero vector, which would give NaN.
                var v = to.LengthSquared() > 1 ? Vector3.Normalize(to) * 12 : Vector3.Zero;
                // Keeps the vertical speed the simulation gave, since overwriting it would cancel
                // gravity and any push upwards.
                v.Y = body.velocity.Y;
                body.velocity = v;
            }
            for (int i = 0; i < Bullets; i++)
            {
                // A bullet lives four seconds, or until it has hit something and slowed down.
                if (++_age[i] > 200 || _bullets[i].velocity.LengthSquared() < 100 * 100) Fire(i, 0);
            }
        }

        private void Fire(int i, int age)
        {
            var body = _bullets[i];
            float angle = (float)_random.NextDouble() * MathF.Tau;
            // Shots start on a circle of radius 60, at a height between 2 and 4, and aim at a
            // random point in a 20 by 20 square around the centre.
            var from = new Vector3(MathF.Cos(angle) * 60, 2 + 2 * (float)_random.NextDouble(), MathF.Sin(angle) * 60);
            body.Transform.Position = from;
            // Clears what is left of the last shot, so that the push below gives the full speed in
            // the new direction and nothing else.
            body.velocity = Vector3.Zero;
            var aim = Vector3.Normalize(new Vector3((float)_random.NextDouble() * 20 - 10, 2, (float)_random.NextDouble() * 20 - 10) - from);
            // One step of force to 900 units per second, as the gun pushes its bullets.
            body.AddForce(aim * (900 * body.mass / Step));
            _age[i] = age;
        }
    }

    /// <summary>
    /// The same load straight on Jitter2, for comparison: the same bodies, shapes, masses and steering,
    /// with Jitter2's own narrow phase for every pair and its own sweeps for the bullets.
    /// </summary>
    private static class PlainJitter
    {
        public static Result Measure(int warmup, int steps)
        {
            using var world = new Jitter2.World { SolveMode = Jitter2.SolveMode.Deterministic };
            world.Gravity = new Jitter2.LinearMath.JVector(0, -30, 0);
            var random = new Random(7);
            var ground = world.CreateRigidBody();
            ground.AddShape(new Jitter2.Collision.Shapes.BoxShape(400, 2, 400));
            ground.Position = new Jitter2.LinearMath.JVector(0, -1, 0);
            ground.MotionType = Jitter2.Dynamics.MotionType.Static;
            for (int i = 0; i < Boxes; i++)
            {
                var box = world.CreateRigidBody();
                box.AddShape(new Jitter2.Collision.Shapes.BoxShape(8, 5, 1));
                float angle = i * MathF.Tau / Boxes;
                float r = 45 + 25 * (float)random.NextDouble();
                box.Position = new Vector3(MathF.Cos(angle) * r, 2.5f, MathF.Sin(angle) * r);
                box.Orientation = Quaternion.CreateFromYawPitchRoll(-angle, 0, 0);
                box.MotionType = Jitter2.Dynamics.MotionType.Static;
            }
            var pig = world.CreateRigidBody();
            // Jitter2 takes the length of the cylinder between the caps, not the full height: 1 +
            // 2 * 1.5 gives the pig's height of 4, and the enemies' 2 + 2 * 1 does the same.
            pig.AddShape(new Jitter2.Collision.Shapes.CapsuleShape(1.5f, 1));
            pig.Position = new Vector3(0, 2, 0);
            // Has to follow AddShape, which by default works out the mass from the shape and would
            // replace this value.
            pig.SetMassInertia(5);
            pig.AllowedMotion = Jitter2.Dynamics.MotionAxes.All & ~(Jitter2.Dynamics.MotionAxes.AngularX | Jitter2.Dynamics.MotionAxes.AngularY | Jitter2.Dynamics.MotionAxes.AngularZ);
            // The first number is the linear damping. At zero, bodies lose speed to contacts and
            // not to drag.
            pig.Damping = (0f, 0.005f);
            var enemies = new Jitter2.Dynamics.RigidBody[Enemies];
            for (int i = 0; i < Enemies; i++)
            {
                var zombie = world.CreateRigidBody();
                zombie.AddShape(new Jitter2.Collision.Shapes.CapsuleShape(1, 2));
                float angle = i * MathF.Tau / Enemies;
                float r = 12 + 20 * (float)random.NextDouble();
                zombie.Position = new Vector3(MathF.Cos(angle) * r, 2, MathF.Sin(angle) * r);
                zombie.SetMassInertia(2);
                zombie.AllowedMotion = Jitter2.Dynamics.MotionAxes.All & ~(Jitter2.Dynamics.MotionAxes.AngularX | Jitter2.Dynamics.MotionAxes.AngularZ);
                zombie.Damping = (0f, 0.005f);
                enemies[i] = zombie;
            }
            var bullets = new Jitter2.Dynamics.RigidBody[Bullets];
            var age = new int[Bullets];
            for (int i = 0; i < Bullets; i++)
            {
                var bullet = world.CreateRigidBody();
                bullet.AddShape(new Jitter2.Collision.Shapes.SphereShape(0.3f));
                bullet.SetMassInertia(0.1f);
                bullet.AffectedByGravity = false;
                bullet.EnableCcd = true;
                bullet.Damping = (0f, 0.005f);
                bullets[i] = bullet;
                // Random starting ages from 0 to 199 spread the bullets' expiry over the first
                // four seconds, so they are not all fired again in one step.
                Fire(i, random.Next(200));
            }

            void Fire(int i, int at)
            {
                var body = bullets[i];
                float angle = (float)random.NextDouble() * MathF.Tau;
                var from = new Vector3(MathF.Cos(angle) * 60, 2 + 2 * (float)random.NextDouble(), MathF.Sin(angle) * 60);
                body.Position = from;
                var aim = Vector3.Normalize(new Vector3((float)random.NextDouble() * 20 - 10, 2, (float)random.NextDouble() * 20 - 10) - from);
                // Sets the speed directly, where Crowd.Fire reaches the same 900 through one step
                // of force.
                body.Velocity = aim * 900;
                age[i] = at;
            }

            void Steer()
            {
                foreach (var body in enemies)
                {
                    Vector3 to = -(Vector3)body.Position;
                    to.Y = 0;
                    var v = to.LengthSquared() > 1 ? Vector3.Normalize(to) * 12 : Vector3.Zero;
                    v.Y = body.Velocity.Y;
                    body.Velocity = v;
                }
                for (int i = 0; i < Bullets; i++)
                    if (++age[i] > 200 || ((Vector3)bullets[i].Velocity).LengthSquared() < 100 * 100) Fire(i, 0);
            }

            // The false turns off Jitter2's multithreading, so that one thread is compared with
            // one thread.
            for (int i = 0; i < warmup; i++) { Steer(); world.Step(Step, false); }
            var times = new double[steps];
            for (int i = 0; i < steps; i++)
            {
                Steer();
                long t0 = Stopwatch.GetTimestamp();
                world.Step(Step, false);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var sorted = times.Order().ToArray();
            return new Result(times.Average(), sorted[steps / 2], sorted[(int)(steps * 0.99)], sorted[^1], 0, 0, 0, "");
        }
    }
}
