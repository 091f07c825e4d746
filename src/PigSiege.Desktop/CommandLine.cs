using System.Globalization;

namespace PigSiege.Desktop;

/// <summary>What the executable was asked to do.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Game seconds to run before exiting; null runs until quit.</summary>
    public double? Seconds { get; init; }
    public int Seed { get; init; } = 1;
    public bool Bot { get; init; }
    /// <summary>Open the level at once instead of the menu (the autopilot always does).</summary>
    public bool Level { get; init; }
    /// <summary>The scene the launch opens: the menu, or the level for <see cref="Level"/> and <see cref="Bot"/>.</summary>
    public int FirstScene => Level || Bot ? 1 : 0;
    public string? ScreenshotPath { get; init; }
    /// <summary>Preference folder given on the command line; null means the default one.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Image-check mode: the PNG to inspect instead of running the game.</summary>
    public string? CheckImagePath { get; init; }
    public int MinColors { get; init; } = 8;
    public bool Help { get; init; }
}

/// <summary>The command line: options in, a <see cref="LaunchOptions"/> or a message out.</summary>
public static class CommandLine
{
    public const string Usage =
        """
        usage: PigSiege [options]
          --headless            no window, audio or GPU; fixed 1/60 s frames as fast as possible
          --seconds N           stop after N game seconds and exit
          --seed N              seed of the game's random numbers
          --bot                 let the autopilot play (opens the level)
          --level               open the level at once instead of the menu
          --screenshot PATH     with --seconds: write a PNG of the window at the end
          --data DIR            folder for preferences, settings and the log
          --check-image PATH    check that a PNG is not blank, then exit (no window)
          --min-colors N        with --check-image: fewest distinct colours that count as a picture (default 8)
          --help                show this text
        """;

    public readonly record struct Result(LaunchOptions? Options, string? Error)
    {
        public bool Ok => Options is not null;
    }

    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? Value(out string? error)
            {
                error = null;
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"option {name} needs a value";
                return null;
            }

            bool Flag(out string? error)
            {
                error = inline is null ? null : $"option {name} takes no value";
                return error is null;
            }

            string? err;
            switch (name)
            {
                case "--headless":
                    if (!Flag(out err)) return Fail(err!);
                    o = o with { Headless = true };
                    break;
                case "--bot":
                    if (!Flag(out err)) return Fail(err!);
                    o = o with { Bot = true };
                    break;
                case "--level":
                    if (!Flag(out err)) return Fail(err!);
                    o = o with { Level = true };
                    break;
                case "--help" or "-h":
                    if (!Flag(out err)) return Fail(err!);
                    o = o with { Help = true };
                    break;
                case "--seconds":
                {
                    var v = Value(out err);
                    if (v is null) return Fail(err!);
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                        return Fail($"--seconds needs a number of seconds of zero or more, not \"{v}\"");
                    o = o with { Seconds = s };
                    break;
                }
                case "--seed":
                {
                    var v = Value(out err);
                    if (v is null) return Fail(err!);
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail($"--seed needs a whole number, not \"{v}\"");
                    o = o with { Seed = seed };
                    break;
                }
                case "--min-colors":
                {
                    var v = Value(out err);
                    if (v is null) return Fail(err!);
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return Fail($"--min-colors needs a whole number of at least 1, not \"{v}\"");
                    o = o with { MinColors = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value(out err);
                    if (string.IsNullOrWhiteSpace(v)) return Fail(err ?? "--screenshot needs a file path");
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--data":
                {
                    var v = Value(out err);
                    if (string.IsNullOrWhiteSpace(v)) return Fail(err ?? "--data needs a folder");
                    o = o with { DataFolder = v };
                    break;
                }
                case "--check-image":
                {
                    var v = Value(out err);
                    if (string.IsNullOrWhiteSpace(v)) return Fail(err ?? "--check-image needs a file path");
                    o = o with { CheckImagePath = v };
                    break;
                }
                default:
                    return Fail($"unknown option \"{arg}\"");
            }
        }

        if (o.ScreenshotPath is not null && o.Seconds is null)
            return Fail("--screenshot needs --seconds: the picture is taken after that many game seconds");
        if (o.ScreenshotPath is not null && o.Headless)
            return Fail("--screenshot needs the window: it cannot be combined with --headless");
        return new Result(o, null);
    }

    private static Result Fail(string message) => new(null, message);
}
