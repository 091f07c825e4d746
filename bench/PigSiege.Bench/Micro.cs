using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace PigSiege.Bench;

/// <summary>
/// Micro-benchmarks run by BenchmarkDotNet inside this process (no second build), with its warm-up,
/// its statistics and its allocation count; each benchmark's figures are read back for the closing line.
/// </summary>
internal static class Micro
{
    /// <summary>Short but steady: three warm-up and ten measured iterations, each of many calls.</summary>
    public static readonly Job Job = Job.ShortRun.WithIterationCount(10);

    /// <summary>One benchmark method's figures: mean and median nanoseconds per operation, the 99.9 % error, bytes per operation.</summary>
    public readonly record struct Figures(double MeanNs, double MedianNs, double ErrorNs, double Bytes);

    public static Dictionary<string, Figures> Run<T>(Job job)
    {
        var config = ManualConfig.CreateEmpty()
            .AddJob(job.WithToolchain(InProcessEmitToolchain.Instance))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddLogger(ConsoleLogger.Default)
            .WithOptions(ConfigOptions.DisableLogFile | ConfigOptions.JoinSummary)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "pigsiege-bench-artifacts"));
        Summary summary = BenchmarkRunner.Run<T>(config);
        var figures = new Dictionary<string, Figures>(StringComparer.Ordinal);
        foreach (var report in summary.Reports)
        {
            var stats = report.ResultStatistics;
            if (stats is null) continue;
            double bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? double.NaN;
            figures[report.BenchmarkCase.Descriptor.WorkloadMethod.Name] =
                new Figures(stats.Mean, stats.Median, stats.ConfidenceInterval.Margin, bytes);
        }
        return figures;
    }
}
