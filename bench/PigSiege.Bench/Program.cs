/*
 * Picks a benchmark by name and runs it: Main collects the IBench classes of this assembly, hands
 * the chosen one the remaining arguments and returns its result as the process exit code.
 * Benchmarks call Line for their closing key=value line.
 */
using System.Reflection;

namespace PigSiege.Bench;

/// <summary>A named benchmark. Its last printed line is "bench NAME: key=value ...".</summary>
public interface IBench
{
    string Name { get; }
    /// <returns>Process exit code.</returns>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Reflection makes a new class available without registering it, provided it has a public
        // parameterless constructor.
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        // Names match case-sensitively; a missing or unknown one gives exit code 2.
        if (args.Length == 0 || benches.All(b => b.Name != args[0]))
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench/PigSiege.Bench -- NAME [options]");
            Console.Error.WriteLine("benchmarks: " + string.Join(", ", benches.Select(b => b.Name)));
            return 2;
        }
        var bench = benches.First(b => b.Name == args[0]);
        return bench.Run(args.Skip(1).ToArray());
    }

    /// <summary>Formats the closing line every benchmark prints last.</summary>
    public static string Line(string name, params (string Key, object Value)[] values) =>
        $"bench {name}: " + string.Join(' ', values.Select(v => $"{v.Key}={Format(v.Value)}"));

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's locale; 12.34567 prints
    /// as 12.346, and a null value as nothing.
    /// </summary>
    private static string Format(object v) => v switch
    {
        double d => d.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
        float f => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
