/*
 * Records real games, plays the recordings back and compares the ends. Record drives a headless
 * game with a recorder attached and returns the replay; ReplayVerifier.Resimulate or a second
 * headless run then repeats it from the stored input, and the digests must agree. The later
 * classes do the same for runs begun by menu clicks and for one cut off by the recorder's size
 * limit. The recorder is attached before GameContent.Start, so that it is in place when the game
 * begins.
 */
using System.Diagnostics;
using PigSiege.Content;
using PigSiege.Desktop;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Replays;

namespace PigSiege.Tests.Replays;

/// <summary>
/// A recorded run plays back to the same end: in this process, in another process, and not with one
/// input changed. The runs are the real level with real physics.
/// </summary>
public sealed class ReplayRoundTripTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-replays-").FullName;

    /// <summary>Plays the level for <paramref name="seconds"/> with <paramref name="drive"/> at the sticks, recorded; the run's replay.</summary>
    internal static Replay Record(int seed, float seconds, Action<Game> drive)
    {
        var game = new Game(new GameOptions { Seed = seed });
        GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, HeadlessRun.FrameDelta);
        var recorder = ReplayRecorder.Attach(game, 1, 1);
        host.BeforeFrame = drive;
        GameContent.Start(game, 1);
        host.Seconds(seconds);
        // Finish closes the run while the game still lives. Only then is Last read, and the game
        // itself can be asked for the digest to compare.
        recorder.Finish();
        Assert.Equal(0, game.ExceptionCount);
        var replay = recorder.Last!;
        Assert.Equal(RunDigest.Of(game), replay.FinalDigest);
        return replay;
    }

    /// <summary>
    /// Goes through ToBytes and TryRead, so a test sees only what survives in a file; a refusal
    /// shows the reader's reason as the failure message.
    /// </summary>
    private static Replay ThroughBytes(Replay replay)
    {
        Assert.True(Replay.TryRead(replay.ToBytes(), out var read, out var error), error);
        return read!;
    }

    private static readonly Lazy<Replay> Scripted = new(() => Record(11, 120, new ScriptedPlayer(5).Drive));

    [Fact]
    public void A_scripted_two_minute_run_replays_to_its_digest_in_the_same_process()
    {
        var replay = ThroughBytes(Scripted.Value);
        // 120 seconds at 60 frames a second.
        Assert.Equal(7200, replay.FrameCount);
        var outcome = ReplayVerifier.Resimulate(replay, TimeSpan.FromMinutes(2), CancellationToken.None);
        Assert.Null(outcome.Error);
        Assert.True(outcome.Ok, $"parted by frame {outcome.FirstDivergentFrame}");
        Assert.Equal(replay.FinalDigest, outcome.Digest);
        Assert.Equal(replay.Score, outcome.Score);
        Assert.Equal(replay.Wave, outcome.Wave);
        Assert.Equal(replay.GameSeconds, outcome.GameSeconds, 6);
    }

    [Fact]
    public void One_changed_input_ends_elsewhere_and_the_replay_says_where_it_parted()
    {
        const int changeAt = 1500;
        // ScriptedPlayer decides nothing from the state of the game and throws the same dice with
        // or without changeAt, so with equal seeds the two input streams can differ in frame 1500
        // alone.
        var changed = Record(11, 120, new ScriptedPlayer(5, changeAt).Drive);
        Assert.NotEqual(Scripted.Value.FinalDigest, changed.FinalDigest);

        // The changed run's input under the original's stored end: the replay does not verify.
        var forged = new Replay
        {
            BuildVersion = changed.BuildVersion,
            ContentHash = changed.ContentHash,
            Seed = changed.Seed,
            FrameCount = changed.FrameCount,
            Frames = changed.Frames,
            FinalDigest = Scripted.Value.FinalDigest,
            Checkpoints = Scripted.Value.Checkpoints,
        };
        var outcome = ReplayVerifier.Resimulate(ThroughBytes(forged), TimeSpan.FromMinutes(2), CancellationToken.None);
        Assert.False(outcome.Ok);
        Assert.Equal(changed.FinalDigest, outcome.Digest);
        Assert.NotNull(outcome.FirstDivergentFrame);
        // Up to the change both runs are the same, so nothing may part earlier. Afterwards the
        // difference has 20 checkpoint intervals to show up.
        Assert.InRange(outcome.FirstDivergentFrame!.Value, changeAt, changeAt + 20 * Replay.CheckpointFrames);
    }

    [Fact]
    public void Another_process_replays_the_file_to_the_same_digest()
    {
        string file = Path.Combine(_dir, "scripted" + ReplayLibrary.Extension);
        File.WriteAllBytes(file, Scripted.Value.ToBytes());
        // A fresh process has its own string hash seed, so an outcome that hung on hash order
        // could differ here.
        var (code, stdout, stderr) = Launch("--headless", "--replay", file, "--digest", "--data", Path.Combine(_dir, "data"));
        Assert.True(code == 0, $"exit {code}: {stderr}\n{stdout}");
        var lines = stdout.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();
        // The last three lines are counted from the end, so output before them does not matter.
        // The space after 7200 rules out longer numbers such as 72000.
        Assert.StartsWith("headless: frames=7200 ", lines[^3], StringComparison.Ordinal);
        Assert.Equal("digest=" + Scripted.Value.FinalDigest, lines[^2]);
        Assert.Equal("replay_ok=1", lines[^1]);
    }

    [Fact]
    public void A_headless_run_saves_its_replay_which_prints_the_same_summary_and_digest()
    {
        string data = Path.Combine(_dir, "run");
        var first = new StringWriter();
        Assert.Equal(0, HeadlessRun.Run(new LaunchOptions { Headless = true, Bot = true, Seconds = 15, Seed = 3, Digest = true }, data, first, TextWriter.Null));
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayLibrary.FolderName)));
        var again = new StringWriter();
        Assert.Equal(0, HeadlessRun.Run(new LaunchOptions { Headless = true, ReplayPath = file, Digest = true }, Path.Combine(_dir, "other"), again, TextWriter.Null));
        string[] a = Lines(first), b = Lines(again);
        Assert.Equal(WithoutWallTime(a[0]), WithoutWallTime(b[0]));
        Assert.Equal(a[1], b[1]);
        Assert.Equal("replay_ok=1", b[2]);
    }

    private static string[] Lines(StringWriter w) => w.ToString().Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();

    /// <summary>
    /// Cuts the figures that depend on the machine's speed, with the space before them: "a=1
    /// wall_seconds=2.5 b=3" becomes "a=1 b=3".
    /// </summary>
    private static string WithoutWallTime(string summary) =>
        System.Text.RegularExpressions.Regex.Replace(summary, @" (wall_seconds|game_seconds_per_wall_second)=\S+", "");

    internal static (int Code, string Stdout, string Stderr) Launch(params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "PigSiege.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Stderr is read in the background while stdout is read here. Reading them in turn could
        // lock up both sides, because the child stops when the unread pipe is full.
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3))) { process.Kill(); Assert.Fail("the replay did not end"); }
        return (process.ExitCode, stdout, stderr.Result);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}

/// <summary>
/// From the menu: PLAY clicked with the pointer, the pig left to fall, PLAY AGAIN clicked, the pig falls
/// again. Each level run is its own replay, and each plays back exactly, the menu before it included.
/// </summary>
public sealed class MenuStartedReplayTests
{
    /// <summary>
    /// Waits for a button to become active, presses its centre for one frame and moves on to the
    /// next target. It must be driven once per frame, as its waiting is counted in calls.
    /// </summary>
    private sealed class Clicker
    {
        /// <summary>
        /// _phase counts the clicks made: 0 waits for PLAY, 1 and 2 for PLAY AGAIN, and from 3 on
        /// nothing is clicked. _wait is the number of frames left before the next look.
        /// </summary>
        private int _phase, _wait;
        public void Drive(Game game)
        {
            var input = Input.Of(game);
            // The first waiting frame releases the button, which makes a click of the press before
            // it.
            if (_wait > 0) { _wait--; input.SetPointerButton(PointerButton.Left, false); return; }
            string? target = _phase switch
            {
                0 => PigSiege.Content.Menu.MenuButtons.PlayName,
                1 or 2 => "PlayAgain",
                _ => null,
            };
            // Comes back each frame until the button is there, so the length of a run does not
            // matter.
            if (target is null || game.Find(target) is not { ActiveInHierarchy: true } button) return;
            var rect = button.Need<UiRect>().ScreenRect;
            input.SetPointerPosition(new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
            input.SetPointerButton(PointerButton.Left, true);
            _phase++;
            _wait = 90;
        }
    }

    [Fact]
    public void Each_run_begun_from_the_menu_replays_to_its_digest()
    {
        var game = new Game(new GameOptions { Seed = 8 });
        GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, HeadlessRun.FrameDelta);
        var recorder = ReplayRecorder.Attach(game, 0, 1);
        var runs = new List<Replay>();
        recorder.Finished += runs.Add;
        var clicker = new Clicker();
        host.BeforeFrame = clicker.Drive;
        GameContent.Start(game, 0);
        // Allows 18,000 frames, which is 300 seconds of play. Finish is not called here: both runs
        // must end by the pig's death.
        Assert.True(host.RunUntil(() => runs.Count == 2, 60 * 300), $"runs ended: {runs.Count}");
        Assert.Equal(0, game.ExceptionCount);

        foreach (var run in runs)
        {
            Assert.True(run.RunStartFrame > 1, "the run began after the menu");
            Assert.NotNull(run.DiedAt);
            Assert.True(Replay.TryRead(run.ToBytes(), out var read, out var error), error);
            var outcome = ReplayVerifier.Resimulate(read!, TimeSpan.FromMinutes(2), CancellationToken.None);
            Assert.True(outcome.Ok, $"parted by frame {outcome.FirstDivergentFrame}: {outcome.Error}");
            Assert.Equal(run.DiedAt, outcome.DiedAt);
            Assert.Equal(run.Score, outcome.Score);
        }
        // Both replays count frames from the start of the game: if the first holds 600 frames, the
        // second run must start at 600 or later.
        Assert.True(runs[1].RunStartFrame > runs[0].FrameCount - 1, "the second run began where the first ended");
    }
}

public sealed class LongRecordingTests
{
    [Fact]
    public void A_recording_that_outgrows_its_limit_saves_the_run_as_far_as_it_went_and_that_part_replays()
    {
        var game = new Game(new GameOptions { Seed = 6 });
        GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, HeadlessRun.FrameDelta);
        var recorder = ReplayRecorder.Attach(game, 1, 1);
        recorder.FrameByteLimit = 6000;
        var runs = new List<Replay>();
        recorder.Finished += runs.Add;
        host.BeforeFrame = new ScriptedPlayer(3).Drive;
        GameContent.Start(game, 1);
        host.Seconds(20);
        // The limit has already ended the recording by now; the single run below shows that Finish
        // does not report another.
        recorder.Finish();

        var run = Assert.Single(runs);
        // 20 seconds would be 1,200 frames, so a count of 1,199 at most proves that the run was
        // cut.
        Assert.InRange(run.FrameCount, 10, 1199);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("too long to record", StringComparison.Ordinal));
        Assert.True(Replay.TryRead(run.ToBytes(), out var read, out var error), error);
        Assert.True(ReplayVerifier.Resimulate(read!, TimeSpan.FromMinutes(1), CancellationToken.None).Ok);
    }
}
