/*
 * Records a game's runs and plays a saved recording back, either headless to check it or in a
 * window to watch it. StartRecording ties a recorder to the game, adds a library when the save
 * folder is writable, and returns a session whose Finish should come before its Dispose. Both ways
 * of playing start with Load, which reports an unusable file as a sentence. Headless then
 * re-simulates the run and compares the outcome, while ReplayWindow advances a game in step with
 * the display. Their results are exit codes: 0 for success, 1 for a problem, and Parted from
 * Headless alone.
 */
using System.Diagnostics;
using PigSiege.Engine;
using PigSiege.Replays;

namespace PigSiege.Desktop;

/// <summary>A game's recording and the folder its runs are saved in, for as long as the host runs it.</summary>
public sealed class RecordingSession : IDisposable
{
    public RecordingSession(ReplayRecorder recorder, ReplayLibrary? library, Game game)
    {
        Recorder = recorder;
        Library = library;
        _game = game;
    }

    private readonly Game _game;
    public ReplayRecorder Recorder { get; }
    /// <summary>
    /// Null when the data folder cannot be written; recording still goes on, but there is nothing
    /// to wait for or release.
    /// </summary>
    public ReplayLibrary? Library { get; }

    /// <summary>Ends the run in progress and waits (a few seconds at most) for its file.</summary>
    public void Finish()
    {
        // The run must end before the wait, or its file would not be among the writes waited for.
        Recorder.Finish();
        if (Library is null) return;
        if (!Library.WaitForWrites(TimeSpan.FromSeconds(10))) _game.Log.Warn("replay: the last run's file was still being written at exit");
        // Drained after the wait, even one that ran out, so that messages from writes finished
        // meanwhile still reach the log.
        Library.DrainMessages(_game.Log);
    }

    /// <summary>
    /// Does not end the run in progress; that is Finish's work.
    /// </summary>
    public void Dispose() => Library?.Dispose();
}

/// <summary>
/// The command line's side of replays: recording every run of a launch, and <c>--replay FILE</c>
/// headless (re-simulate, print the summary, the digest and replay_ok) and in the window.
/// </summary>
public static class ReplayRun
{
    /// <summary>Exit code when the replay played but ended elsewhere than it was recorded.</summary>
    public const int Parted = 3;

    /// <summary>Records <paramref name="game"/> from its first frame; its runs go to the data folder's replays/ when it can be written.</summary>
    public static RecordingSession StartRecording(Game game, LaunchOptions options)
    {
        var recorder = ReplayRecorder.Attach(game, options.FirstScene, options.Map, () => DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        ReplayLibrary? library = null;
        // The pattern also fails when there is no save folder at all, which leads to the same log
        // line.
        if (game.SaveFolder is { CanSave: true } folder)
        {
            library = new ReplayLibrary(folder.Path);
            library.Follow(game, recorder);
        }
        else game.Log.Info("replay: this game's data folder cannot be written, so its runs are not saved");
        return new RecordingSession(recorder, library, game);
    }

    /// <summary>Reads a replay file; null with one sentence saying why it cannot be played.</summary>
    public static Replay? Load(string path, out string problem)
    {
        try
        {
            // File.Exists is false for a folder, so without this check first a folder would be
            // reported as missing.
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a replay file";
                return null;
            }
            if (!File.Exists(path))
            {
                problem = "there is no such file";
                return null;
            }
            var bytes = SavedFiles.Read(path, Replay.MaxFileBytes, out var why);
            if (bytes is null)
            {
                // Some reasons lack a subject: "is too big" would become "it is too big", while
                // other wordings pass unchanged.
                problem = why.StartsWith("is ", StringComparison.Ordinal) ? "it " + why : why;
                return null;
            }
            if (!Replay.TryRead(bytes, out var replay, out var error))
            {
                problem = error;
                return null;
            }
            if (replay!.IdentityProblem() is { } foreign)
            {
                problem = foreign;
                return null;
            }
            problem = "";
            return replay;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The file can still vanish or be locked after the checks above, so these failures
            // become the problem text; other exception types go on to the caller.
            problem = ex.Message;
            return null;
        }
    }

    public static int Headless(LaunchOptions options, string path, TextWriter output, TextWriter console, Func<bool>? interrupted)
    {
        var replay = Load(path, out var problem);
        if (replay is null)
        {
            console.WriteLine($"PigSiege: cannot play the replay {path}: {problem}");
            return 1;
        }
        using var stop = new CancellationTokenSource();
        Frame.RunReport? report = null;
        string summary = "";
        var wall = Stopwatch.StartNew();
        // No time limit is set, so an interrupt is the way to stop early. It is polled after each
        // simulated frame and passed on through the token.
        var outcome = ReplayVerifier.Resimulate(replay, Timeout.InfiniteTimeSpan,
            setup: game => report = Frame.RunReport.Attach(game),
            afterFrame: (game, player) =>
            {
                if (interrupted?.Invoke() ?? false) stop.Cancel();
                // The summary needs the live game, so it is built here on the frame where the
                // player is done. If that frame is never reached it stays empty and its line is
                // left out.
                if (player.Done) summary = HeadlessRun.Summary(game, wall.Elapsed.TotalSeconds) + " " + report!.Summary();
            },
            stop.Token);
        if (outcome.Error is { } error && !outcome.TimedOut)
        {
            console.WriteLine($"PigSiege: cannot play the replay {path}: {error}");
            return 1;
        }
        if (summary.Length > 0) output.WriteLine(summary);
        if (options.Digest) output.WriteLine("digest=" + outcome.Digest);
        // The frame number belongs to the failing branch only, as in "replay_ok=0
        // first_divergent_frame=120".
        output.WriteLine(outcome.Ok ? "replay_ok=1" : "replay_ok=0" + (outcome.FirstDivergentFrame is { } f ? $" first_divergent_frame={f}" : ""));
        return outcome.Ok ? 0 : Parted;
    }
}

/// <summary>The window's side of <c>--replay FILE</c>.</summary>
public static class ReplayWindow
{
    public static int Run(LaunchOptions options, string path, TextWriter console, Func<bool>? interrupted)
    {
        var replay = ReplayRun.Load(path, out var problem);
        if (replay is null)
        {
            console.WriteLine($"PigSiege: cannot play the replay {path}: {problem}");
            return 1;
        }
        // Checked before anything opens, so a long replay is not played through only to fail at
        // saving its picture.
        if (options.ScreenshotPath is { } shot && Screenshot.CannotWrite(shot) is { } cannot)
        {
            console.WriteLine(cannot);
            return 1;
        }
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } why)
        {
            console.WriteLine(WindowRun.NoDisplayMessage(why));
            return 1;
        }
        // The game starts from the recording's own seed, since recorded input leads to the same
        // run only from the same start.
        using var game = VerificationHost.Create(replay.Seed);
        PigSiege.Content.GameContent.AddSystems(game);
        game.Log.AddSink(e => { if (e.Level >= LogLevel.Warning) console.WriteLine("PigSiege " + e.Level.ToString().ToLowerInvariant() + ": " + e.Message); });
        DesktopWindow window;
        try { window = new DesktopWindow(game, antialiasing: options.Antialiasing ?? Rendering.Antialiasing.Auto); }
        catch (WindowException ex)
        {
            console.WriteLine($"PigSiege: {ex.Message}");
            // The constructor threw, so there is no DesktopWindow to dispose, and raylib's window
            // is closed directly.
            Raylib_cs.Raylib.CloseWindow();
            return 1;
        }
        using (window)
        {
            var watch = new ReplayWatch(game, replay);
            int status = 0;
            while (!DesktopWindow.CloseRequested && !(interrupted?.Invoke() ?? false) && !watch.Back)
            {
                bool done = false;
                window.Watch(() =>
                {
                    watch.Controls();
                    watch.Advance(Raylib_cs.Raylib.GetFrameTime());
                }, () =>
                {
                    watch.DrawOverlay();
                    // The small tolerance lets summed frame times that fall just short, such as
                    // 9.9999999 of 10, count as reached. Without a Seconds option this stays
                    // false, so the window remains open after the replay ends and no screenshot is
                    // saved.
                    done = options.Seconds is { } limit && (watch.RunSeconds >= limit - 1e-6 || watch.Player.Done);
                    // Saved after the overlay is drawn, so the picture can include it.
                    if (done && options.ScreenshotPath is { } png) status = Screenshot.Save(png, console) ? 0 : 1;
                }, ReplayWatch.GameArea);
                if (done) return status;
            }
            // Reached by closing, interrupting or going back; status is still 0 here, because the
            // frame that changes it returns above.
            return status;
        }
    }
}
