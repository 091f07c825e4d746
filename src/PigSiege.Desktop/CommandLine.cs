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
    /// <summary>How well the autopilot plays; <c>--bot</c> alone is the expert.</summary>
    public Player.BotSkill BotSkill { get; init; } = Player.BotSkill.Expert;
    /// <summary>The difficulty to play ("easy", "normal" or "hard"), kept as the menu's choice; null plays the saved choice.</summary>
    public string? Difficulty { get; init; }
    /// <summary>Open the level at once instead of the menu (the autopilot always does).</summary>
    public bool Level { get; init; }
    /// <summary>The map the level opens on: 1, the farmyard, or 2, the mission map.</summary>
    public int Map { get; init; } = 1;
    /// <summary>The scene the launch opens: the menu, or the level for <see cref="Level"/> and <see cref="Bot"/>.</summary>
    public int FirstScene => Scene ?? (Level || Bot ? 1 : 0);
    /// <summary>The scene <c>--scene</c> named, by build index; null when none was named.</summary>
    public int? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Preference folder given on the command line; null means the default one.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Image-check mode: the PNG to inspect instead of running the game.</summary>
    public string? CheckImagePath { get; init; }
    public int MinColors { get; init; } = 8;
    /// <summary>Anti-aliasing for this run only; null keeps the player's setting.</summary>
    public Rendering.Antialiasing? Antialiasing { get; init; }
    public bool Help { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Print the digest of the final state at the end of a headless run.</summary>
    public bool Digest { get; init; }
    /// <summary>Play the daily run: map 1 on the seed of the current UTC day, for the day's online board.</summary>
    public bool Daily { get; init; }
    /// <summary>The UTC day a daily run is for; set when the options are made ready to launch.</summary>
    public DateOnly? Day { get; init; }
    public string? DailyBoard => Daily && Day is { } d ? PigSiege.Online.Boards.Daily(d) : null;
    /// <summary>The seed the game runs on: the day's for a daily run.</summary>
    public int GameSeed => Daily && Day is { } d ? PigSiege.Online.Boards.DailySeed(d) : Seed;
    /// <summary>A replay file to play instead of a new run (<c>--replay</c>).</summary>
    public string? ReplayPath { get; init; }
    /// <summary>The high-score board this executable submits to.</summary>
    public string LeaderboardId { get; init; } = "pigsiege-highscore";

    /// <summary>What a game started by this launch is made with.</summary>
    public Engine.Core.GameOptions GameOptions(string dataFolder) =>
        new() { Seed = GameSeed, DataFolder = dataFolder, LeaderboardId = LeaderboardId };
}

/// <summary>
/// The command line: options in, a <see cref="LaunchOptions"/> or a message out. Each option is one row of
/// <see cref="Table"/> (its name, its value's name, its help line and how it sets the options), and the
/// usage text is made from the same rows, so adding an option is adding a row. Values are read strictly:
/// anything the usage text does not promise is refused rather than guessed at.
/// </summary>
public static class CommandLine
{
    /// <summary>The longest timed run: one day of game time.</summary>
    public const double MaxSeconds = 86_400;
    /// <summary>An RGB picture cannot hold more distinct colours than this.</summary>
    public const int MaxMinColors = 1 << 24;

    /// <summary>How an option sets the launch options from its value (null for a flag); a message when the value is refused.</summary>
    private delegate LaunchOptions? Apply(LaunchOptions options, string? value, out string? error);

    /// <param name="OptionalValue">For an option whose value may be left out: whether the next word is its value.</param>
    private sealed record Option(string Name, string? ValueName, string Help, Apply Set, Func<string, bool>? OptionalValue = null);

    private static readonly Option[] Table =
    [
        Flag("--headless", "no window, audio or GPU; fixed 1/60 s frames as fast as possible", o => o with { Headless = true }),
        Value("--seconds", "N", $"stop after N game seconds and exit (a decimal number from 0 to {MaxSeconds:0})",
            (o, v) => Seconds(v) is { } s ? o with { Seconds = s } : null,
            v => $"--seconds needs a number of seconds from 0 to {MaxSeconds:0}, written with digits and an optional point, not {Echo.Quote(v)}"),
        Value("--seed", "N", "seed of the game's random numbers (a whole number)",
            (o, v) => WholeNumber(v, int.MinValue, int.MaxValue) is { } n ? o with { Seed = n } : null,
            v => $"--seed needs a whole number, not {Echo.Quote(v)}"),
        Optional("--bot", "SKILL", "let the autopilot play (opens the level): novice, casual or expert (the default)",
            (o, v) => v is null ? o with { Bot = true, BotSkill = Player.BotSkill.Expert }
                : Skill(v) is { } skill ? o with { Bot = true, BotSkill = skill } : null,
            v => $"--bot takes novice, casual or expert, not {Echo.Quote(v)}", v => Skill(v) is not null),
        Value("--difficulty", "LEVEL", "easy, normal or hard: play at it and keep it as the menu's choice (default: the one chosen in the menu)",
            (o, v) => Content.Tuning.DifficultyTuning.IsKnown(v) ? o with { Difficulty = v } : null,
            v => $"--difficulty takes easy, normal or hard, not {Echo.Quote(v)}"),
        Flag("--level", "open the level at once instead of the menu", o => o with { Level = true }),
        Flag("--daily", "play the daily run: map 1 on today's seed (UTC), sent to the day's online board", o => o with { Daily = true, Level = true }),
        Value("--map", "N", "the map the level opens on: 1, the farmyard (default), or 2, the mission map",
            (o, v) => WholeNumber(v, 1, 2) is { } n && v.Length == 1 ? o with { Map = n } : null,
            v => $"--map takes 1 or 2, not {Echo.Quote(v)}"),
        Value("--scene", "NAME", "open this scene first: menu, level or sandbox (the test controllers)",
            (o, v) => SceneIndex(v) is { } n ? o with { Scene = n } : null,
            v => $"--scene takes menu, level or sandbox, not {Echo.Quote(v)}"),
        Value("--screenshot", "PATH", "with --seconds: write a PNG of the window at the end (PATH ends in .png)",
            (o, v) => v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && !string.IsNullOrWhiteSpace(Path.GetFileNameWithoutExtension(v))
                ? o with { ScreenshotPath = v } : null,
            v => $"--screenshot writes a PNG: the path must end in .png, not {Echo.Quote(v)}"),
        Value("--data", "DIR", "folder for preferences, settings and the log",
            (o, v) => o with { DataFolder = v },
            _ => "--data needs a folder"),
        Value("--replay", "FILE", "play a recorded run (see docs/REPLAY.md); with --headless re-simulate it and print replay_ok=1 or 0",
            (o, v) => o with { ReplayPath = v },
            _ => "--replay needs a replay file"),
        Flag("--digest", "with --headless: print a digest of the final state at the end (same seed and input, same digest)", o => o with { Digest = true }),
        Value("--check-image", "PATH", "check that a PNG is not blank, then exit (no window)",
            (o, v) => o with { CheckImagePath = v },
            _ => "--check-image needs a file path"),
        Value("--min-colors", "N", "with --check-image: fewest distinct colours that count as a picture (default 8)",
            (o, v) => WholeNumber(v, 1, MaxMinColors) is { } n ? o with { MinColors = n } : null,
            v => $"--min-colors needs a whole number of at least 1 and at most {MaxMinColors}, not {Echo.Quote(v)}"),
        Value("--antialiasing", "MODE", "auto, on or off: 4x multisampling for this run (default: the saved setting, auto: on with a GPU)",
            (o, v) => Rendering.AntialiasingSetting.Parse(v) is { } a ? o with { Antialiasing = a } : null,
            v => $"--antialiasing takes auto, on or off, not {Echo.Quote(v)}"),
        Flag("--version", "print the game's version and exit", o => o with { ShowVersion = true }),
        Flag("--help", "show this text", o => o with { Help = true }),
    ];

    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal) { ["-h"] = "--help" };

    /// <summary>Every option name the parser takes, in usage order.</summary>
    public static IEnumerable<string> OptionNames => Table.Select(o => o.Name);

    public static readonly string Usage = BuildUsage();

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
            if (Aliases.TryGetValue(name, out var canonical)) name = canonical;
            var option = Array.Find(Table, x => x.Name == name);
            if (option is null) return Fail($"unknown option {Echo.Quote(arg)}");

            string? value = null;
            if (option.OptionalValue is { } isValue)
            {
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && isValue(args[i + 1])) value = args[++i];
            }
            else if (option.ValueName is null)
            {
                if (inline is not null) return Fail($"option {name} takes no value");
            }
            else if (inline is not null) value = inline;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else return Fail($"option {name} needs a value");

            var next = option.Set(o, value, out var error);
            if (next is null) return Fail(error!);
            o = next;
        }

        if (o.Daily && o.Map != 1) return Fail("--daily plays map 1: it takes no --map");
        if (o.Daily) o = o with { Day = DateOnly.FromDateTime(DateTime.UtcNow) };
        if (o.ScreenshotPath is not null && o.Seconds is null)
            return Fail("--screenshot needs --seconds: the picture is taken after that many game seconds");
        if (o.ScreenshotPath is not null && o.Headless)
            return Fail("--screenshot needs the window: it cannot be combined with --headless");
        if (o.ReplayPath is not null && (o.Bot || o.Level || o.Scene is not null || o.Map != 1 || o.Seed != 1))
            return Fail("--replay plays the run as it was recorded: it takes no --bot, --level, --scene, --map or --seed");
        if (o.ReplayPath is not null && o.Headless && o.Seconds is not null)
            return Fail("--replay with --headless plays the whole run: it takes no --seconds");
        if (o.Digest && !o.Headless)
            return Fail("--digest needs --headless: the digest is of a headless run's final state");
        return new Result(o, null);
    }

    /// <summary>The scenes <c>--scene</c> opens, by the build index the content registers them at.</summary>
    public static readonly IReadOnlyDictionary<string, int> Scenes = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["menu"] = 0,
        ["level"] = 1,
        ["sandbox"] = 2,
    };

    private static int? SceneIndex(string value) => Scenes.TryGetValue(value, out var n) ? n : null;

    private static Player.BotSkill? Skill(string value) => value switch
    {
        "novice" => Player.BotSkill.Novice,
        "casual" => Player.BotSkill.Casual,
        "expert" => Player.BotSkill.Expert,
        _ => null,
    };

    /// <summary>An option whose value may be left out: it takes the next word only when that word is one of its values.</summary>
    private static Option Optional(string name, string valueName, string help,
        Func<LaunchOptions, string?, LaunchOptions?> set, Func<string, string> refusal, Func<string, bool> isValue) =>
        new(name, valueName, help, (LaunchOptions o, string? v, out string? error) =>
        {
            var next = v is not null && string.IsNullOrWhiteSpace(v) ? null : set(o, v);
            error = next is null ? refusal(v ?? "") : null;
            return next;
        }, isValue);

    private static Option Flag(string name, string help, Func<LaunchOptions, LaunchOptions> set) =>
        new(name, null, help, (LaunchOptions o, string? _, out string? error) =>
        {
            error = null;
            return set(o);
        });

    /// <param name="set">The new options, or null when the value is refused.</param>
    /// <param name="refusal">The message for a refused (or empty) value.</param>
    private static Option Value(string name, string valueName, string help,
        Func<LaunchOptions, string, LaunchOptions?> set, Func<string, string> refusal) =>
        new(name, valueName, help, (LaunchOptions o, string? v, out string? error) =>
        {
            var next = string.IsNullOrWhiteSpace(v) ? null : set(o, v);
            error = next is null ? refusal(v ?? "") : null;
            return next;
        });

    /// <summary>Digits with at most one point and no sign, exponent or spaces, within 0 to <see cref="MaxSeconds"/>.</summary>
    private static double? Seconds(string v) =>
        double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= MaxSeconds
            ? s : null;

    private static int? WholeNumber(string v, int min, int max) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : null;

    private static string BuildUsage()
    {
        var heads = Table.Select(o => o.ValueName is null ? o.Name : o.OptionalValue is not null ? $"{o.Name} [{o.ValueName}]" : $"{o.Name} {o.ValueName}").ToArray();
        int width = heads.Max(h => h.Length) + 2;
        var lines = new List<string> { "usage: PigSiege [options]" };
        for (int i = 0; i < Table.Length; i++) lines.Add("  " + heads[i].PadRight(width) + Table[i].Help);
        return string.Join(Environment.NewLine, lines);
    }

    private static Result Fail(string message) => new(null, message);
}
