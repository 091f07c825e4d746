/*
 * Pins what the command line parser accepts, refuses and fills in by default. The table tests cut
 * a line into arguments at its spaces, parse it and look at Ok first; on success they read
 * Options, on refusal the Error text. Two other tests compare the parser with things it must agree
 * with: the scene indexes the content registers, and the usage text.
 */
using PigSiege.Desktop;

namespace PigSiege.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// The rows also fix the defaults (seed 1, no seconds, no bot) and some rules: "=" may join an
    /// option to its value, a repeated option keeps its last value (--seed 3 --seed 4 gives 4), and
    /// -7 is taken as a value although it starts with a dash. 86400 seconds still passes; 86401 is
    /// refused further down.
    /// </summary>
    [Theory]
    [InlineData("", false, null, 1, false, null, null)]
    [InlineData("--headless --seconds 10", true, 10.0, 1, false, null, null)]
    [InlineData("--seconds 2.5 --screenshot /tmp/a.png", false, 2.5, 1, false, "/tmp/a.png", null)]
    [InlineData("--seed -7 --bot", false, null, -7, true, null, null)]
    [InlineData("--seed=42 --seconds=0", false, 0.0, 42, false, null, null)]
    [InlineData("--seconds 86400 --screenshot /tmp/A.PNG", false, 86400.0, 1, false, "/tmp/A.PNG", null)]
    [InlineData("--headless --seconds .5", true, 0.5, 1, false, null, null)]
    [InlineData("--data /tmp/pigs --headless", true, null, 1, false, null, "/tmp/pigs")]
    [InlineData("--headless --seed 3 --seed 4", true, null, 4, false, null, null)]
    public void Accepted(string line, bool headless, double? seconds, int seed, bool bot, string? shot, string? data)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(headless, o.Headless);
        Assert.Equal(seconds, o.Seconds);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(bot, o.Bot);
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(data, o.DataFolder);
    }

    /// <summary>
    /// The skill after --bot is optional, and a following word that starts another option is not
    /// taken for it: "--bot --seed 3" keeps the default Expert.
    /// </summary>
    [Theory]
    [InlineData("--bot", PigSiege.Player.BotSkill.Expert, null)]
    [InlineData("--bot novice", PigSiege.Player.BotSkill.Novice, null)]
    [InlineData("--bot=casual --headless", PigSiege.Player.BotSkill.Casual, null)]
    [InlineData("--bot expert --difficulty hard", PigSiege.Player.BotSkill.Expert, "hard")]
    [InlineData("--difficulty easy --bot --headless", PigSiege.Player.BotSkill.Expert, "easy")]
    [InlineData("--bot --seed 3", PigSiege.Player.BotSkill.Expert, null)]
    public void The_bot_takes_an_optional_skill_and_the_run_a_difficulty(string line, PigSiege.Player.BotSkill skill, string? difficulty)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        Assert.True(r.Options!.Bot);
        Assert.Equal(skill, r.Options.BotSkill);
        Assert.Equal(difficulty, r.Options.Difficulty);
    }

    /// <summary>
    /// --map chooses the map but does not by itself open the level: "--map 2" still starts at scene
    /// 0, the menu, while --level or --bot moves the start to scene 1.
    /// </summary>
    [Theory]
    [InlineData("", 1, 0)]
    [InlineData("--level --map 2", 2, 1)]
    [InlineData("--headless --bot --map=2", 2, 1)]
    [InlineData("--map 1 --level", 1, 1)]
    [InlineData("--map 2", 2, 0)]
    public void The_map_option_picks_the_map_the_level_opens_on(string line, int map, int firstScene)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        Assert.Equal(map, r.Options!.Map);
        Assert.Equal(firstScene, r.Options.FirstScene);
    }

    /// <summary>
    /// Each message is a fragment looked for inside the error, so the wording around it may change.
    /// Seconds must be written plainly: even 1e3, which would be in range, is refused. Named values
    /// need their exact case (Hard and Sandbox fail) and maps their exact text (02 fails), while
    /// the picture's extension ignores case. "--seconds --headless" reports a missing value instead
    /// of using up the next option.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option \"--fullscreen\"")]
    [InlineData("headless", "unknown option \"headless\"")]
    [InlineData("--seconds", "option --seconds needs a value")]
    [InlineData("--seconds --headless", "option --seconds needs a value")]
    [InlineData("--seconds ten", "--seconds needs a number")]
    [InlineData("--seconds -1", "--seconds needs a number")]
    [InlineData("--seconds NaN", "--seconds needs a number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--headless=yes", "option --headless takes no value")]
    [InlineData("--screenshot a.png", "--screenshot needs --seconds")]
    [InlineData("--headless --seconds 1 --screenshot a.png", "cannot be combined with --headless")]
    [InlineData("--data", "option --data needs a value")]
    [InlineData("--min-colors 0", "--min-colors needs a whole number of at least 1")]
    [InlineData("--seconds 1 --screenshot x.jpg", "--screenshot writes a PNG")]
    [InlineData("--seconds 1 --screenshot x.PNG.bmp", "--screenshot writes a PNG")]
    [InlineData("--seconds 1 --screenshot shots/", "--screenshot writes a PNG")]
    [InlineData("--seconds 1e308", "--seconds needs a number")]
    [InlineData("--seconds 1e3", "--seconds needs a number")]
    [InlineData("--seconds 86401", "--seconds needs a number")]
    [InlineData("--seconds Infinity", "--seconds needs a number")]
    [InlineData("--seconds +5", "--seconds needs a number")]
    [InlineData("--seconds 0x10", "--seconds needs a number")]
    [InlineData("--seed 1e3", "--seed needs a whole number")]
    [InlineData("--min-colors 99999999", "--min-colors needs a whole number of at least 1")]
    [InlineData("--data=", "--data needs a folder")]
    [InlineData("--bot --digest", "--digest needs --headless")]
    [InlineData("--headless --digest=1", "option --digest takes no value")]
    [InlineData("--antialiasing 8x", "--antialiasing takes auto, on or off")]
    [InlineData("--antialiasing", "option --antialiasing needs a value")]
    [InlineData("--map 3", "--map takes 1 or 2")]
    [InlineData("--map 0", "--map takes 1 or 2")]
    [InlineData("--map 02", "--map takes 1 or 2")]
    [InlineData("--map two", "--map takes 1 or 2")]
    [InlineData("--map", "option --map needs a value")]
    [InlineData("--scene shop", "--scene takes menu, level or sandbox")]
    [InlineData("--scene Sandbox", "--scene takes menu, level or sandbox")]
    [InlineData("--bot=pro", "--bot takes novice, casual or expert")]
    [InlineData("--difficulty insane", "--difficulty takes easy, normal or hard")]
    [InlineData("--difficulty Hard", "--difficulty takes easy, normal or hard")]
    [InlineData("--difficulty", "option --difficulty needs a value")]
    public void Refused(string line, string message)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.False(r.Ok);
        Assert.Contains(message, r.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// An explicit --scene wins over the level that --bot implies, so the last row starts at 0, the
    /// menu.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("--level", 1)]
    [InlineData("--bot", 1)]
    [InlineData("--headless --seconds 5", 0)]
    [InlineData("--scene sandbox", 2)]
    [InlineData("--scene=level", 1)]
    [InlineData("--bot --scene menu", 0)]
    public void The_menu_opens_first_unless_the_level_or_the_autopilot_is_asked_for(string line, int scene)
    {
        var r = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(r.Ok, r.Error);
        Assert.Equal(scene, r.Options!.FirstScene);
    }

    /// <summary>
    /// The parser keeps its own table from scene name to index, so reordering the registered scenes
    /// without it would open the wrong one. The count check catches a scene added on one side only.
    /// </summary>
    [Fact]
    public void Each_scene_name_opens_the_scene_the_content_registers_at_that_index()
    {
        using var host = new HeadlessHost();
        PigSiege.Content.GameContent.Install(host.Game);
        Assert.Equal(host.Game.Scenes.Count, CommandLine.Scenes.Count);
        Assert.Equal(host.Game.Scenes.IndexOf(PigSiege.Frame.SceneNames.MenuPath), CommandLine.Scenes["menu"]);
        Assert.Equal(host.Game.Scenes.IndexOf(PigSiege.Frame.SceneNames.LevelPath), CommandLine.Scenes["level"]);
        Assert.Equal(host.Game.Scenes.IndexOf(PigSiege.Frame.SceneNames.SandboxPath), CommandLine.Scenes["sandbox"]);
    }

    [Fact]
    public void ImageCheckModeTakesItsThreshold()
    {
        var o = CommandLine.Parse(["--check-image", "/tmp/x.png", "--min-colors", "12"]).Options!;
        Assert.Equal("/tmp/x.png", o.CheckImagePath);
        Assert.Equal(12, o.MinColors);
        Assert.Equal(8, CommandLine.Parse(["--check-image", "/tmp/x.png"]).Options!.MinColors);
    }

    [Fact]
    public void PathsWithSpacesStayWhole()
    {
        // The arguments are given as an array because Split would cut this path at its space.
        var o = CommandLine.Parse(["--seconds", "1", "--screenshot", "/tmp/my shots/a.png"]).Options!;
        Assert.Equal("/tmp/my shots/a.png", o.ScreenshotPath);
    }

    [Fact]
    public void The_usage_text_lists_every_option_the_parser_takes()
    {
        // The two leading spaces look for the option as an indented entry; a mention after a
        // single space inside a sentence would not count.
        foreach (var name in CommandLine.OptionNames)
            Assert.Contains("  " + name, CommandLine.Usage, StringComparison.Ordinal);
        // Guards against an empty name list, with which the loop would pass without checking
        // anything.
        Assert.Contains("--headless", CommandLine.OptionNames);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all rather than one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
