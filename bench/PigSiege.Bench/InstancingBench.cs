using System.Diagnostics;
using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Bench;

/// <summary>
/// Instancing a 20-object template (a composed figure with a body, collider-free parts and a few
/// behaviours), as the spawner and the guns do many times a second: microseconds and bytes per instance.
/// </summary>
public sealed class InstancingBench : IBench
{
    public string Name => "instancing";

    private sealed class Mover : Component
    {
        public float speed = 3;
        public SceneObject? target;
        public int[] table = [1, 2, 3, 4];
        protected internal override void OnFrame() => Transform.Position += new Vector3(speed, 0, 0) * Time.Delta;
    }

    public int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20_000;
        using var host = new HeadlessHost();
        var game = host.Game;
        var template = Figure(game);
        int objects = template.SelfAndDescendants().Count();

        // Warm up the copy plans and the JIT.
        for (int i = 0; i < 500; i++) game.Destroy(game.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        host.Frame();

        var times = new double[count];
        long bytes = 0;
        var batch = new List<SceneObject>(1000);
        for (int i = 0; i < count; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            var o = game.Instantiate(template, new Vector3(i % 100, 0, i / 100), Quaternion.Identity);
            times[i] = (Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
            batch.Add(o);
            if (batch.Count == 1000)
            {
                foreach (var b in batch) game.Destroy(b);
                batch.Clear();
                host.Frame();
            }
        }
        Array.Sort(times);
        double median = times[count / 2], p99 = times[(int)(count * 0.99)];
        Console.WriteLine($"template objects={objects} instances={count}");
        Console.WriteLine(Program.Line(Name, ("median_us", median), ("p99_us", p99), ("bytes_per_instance", bytes / count), ("objects", objects)));
        return 0;
    }

    private static SceneObject Figure(Game game)
    {
        var root = game.CreateTemplate("figure");
        root.Tag = "Enemy";
        root.Add<Mover>();
        var parts = new List<SceneObject> { root };
        for (int i = 1; i < 20; i++)
        {
            var parent = parts[(i - 1) / 3];
            var part = game.CreateObject("part " + i, parent);
            part.Transform.LocalPosition = new Vector3(i * 0.1f, i * 0.2f, 0);
            part.Add<MeshRenderer>(r => { r.shape = (Shape)(i % 5); r.color = Color.Green; });
            if (i % 4 == 0) part.Add<Mover>(m => m.target = root);
            parts.Add(part);
        }
        return root;
    }
}
