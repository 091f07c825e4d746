/*
 * Measures the time and memory that copying one template object tree costs. `Run` passes
 * `Instancing` to `Micro.Run`, which benchmarks it in this process, then prints the returned
 * figures. Each measured iteration fills `_made` with copies, and the cleanup after it destroys
 * them and empties the list, so batches don't pile up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using PigSiege.Engine;

namespace PigSiege.Bench;

/// <summary>
/// Instancing a 20-object template (a composed figure with a body, collider-free parts and a few
/// behaviours), as the spawner and the guns do many times a second: BenchmarkDotNet's microseconds
/// (mean, median and the 99.9 % error) and bytes per instance.
/// </summary>
public sealed class InstancingBench : IBench
{
    public string Name => "instancing";

    public int Run(string[] args)
    {
        // One invocation per iteration, not unrolled, makes the cleanup follow each batch of 1000
        // copies; 16 invocations would leave 16,000 copies alive first. The lookup throws if the
        // benchmark gave no statistics, since `Micro.Run` skips such reports.
        var figures = Micro.Run<Instancing>(Micro.Job.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(10).WithIterationCount(40))[nameof(Instancing.Instantiate)];
        int objects;
        using (var probe = new Instancing()) objects = probe.Objects;
        Console.WriteLine($"template objects={objects}; {Instancing.PerIteration} instances per measured iteration");
        Console.WriteLine(Program.Line(Name,
            ("mean_us", figures.MeanNs / 1000), ("median_us", figures.MedianNs / 1000), ("error_us", figures.ErrorNs / 1000),
            ("bytes_per_instance", Math.Round(figures.Bytes)), ("objects", objects)));
        return 0;
    }
}

/// <summary>One iteration instances the figure a thousand times; the copies are cleared between iterations.</summary>
public class Instancing : IDisposable
{
    public const int PerIteration = 1000;

    private sealed class Mover : Component
    {
        public float speed = 3;
        public SceneObject? target;
        public int[] table = [1, 2, 3, 4];
        protected internal override void OnFrame() => Transform.Position += new Vector3(speed, 0, 0) * Time.Delta;
    }

    private readonly HeadlessHost _host = new();
    private readonly SceneObject _template;
    /// <summary>
    /// Sized up front and kept by `Clear`, so list growth doesn't add to the measured bytes.
    /// </summary>
    private readonly List<SceneObject> _made = new(PerIteration);

    public Instancing()
    {
        _template = Figure(_host.Game);
        Objects = _template.SelfAndDescendants().Count();
    }

    public int Objects { get; }

    /// <summary>
    /// BenchmarkDotNet divides by this count, so time and bytes come out per copy, not per batch.
    /// </summary>
    [Benchmark(OperationsPerInvoke = PerIteration)]
    public void Instantiate()
    {
        var game = _host.Game;
        // Lays the copies out 100 to a row: copy 250 stands at x 50, z 2.
        for (int i = 0; i < PerIteration; i++)
            _made.Add(game.Instantiate(_template, new Vector3(i % 100, 0, i / 100), Quaternion.Identity));
    }

    [IterationCleanup]
    public void Clear()
    {
        foreach (var o in _made) _host.Game.Destroy(o);
        _made.Clear();
        _host.Frame();
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _host.Dispose();
    }

    private static SceneObject Figure(Game game)
    {
        var root = game.CreateTemplate("figure");
        root.Tag = "Enemy";
        root.Add<Mover>();
        var parts = new List<SceneObject> { root };
        for (int i = 1; i < 20; i++)
        {
            // Three children to a parent: parts 1 to 3 hang from the root, part 19 from part 6.
            // The parent's index is below `i`, so it already exists.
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
