using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Replays;

/// <summary>A saved replay as the REPLAYS panel lists it.</summary>
public sealed record ReplayEntry(string Path, long RecordedAt, int Map, int Wave, int Score, double Seconds, bool Died);

/// <summary>
/// The data folder's "replays/": each finished run is written there off the main thread (a temporary
/// file, flushed, then renamed, like the saves), and the folder is kept to the last
/// <see cref="KeepLast"/> runs plus the best <see cref="KeepBest"/> by score. A full disk or a folder
/// that cannot be written costs one log line and never the run.
/// </summary>
public sealed class ReplayLibrary : IDisposable
{
    public const string FolderName = "replays";
    public const string Extension = ".pigreplay";
    public const int KeepLast = 20, KeepBest = 5;

    private readonly string _folder;
    private readonly object _gate = new();
    private readonly Queue<Replay> _queue = new();
    private readonly Queue<(LogLevel Level, string Text)> _messages = new();
    private readonly Thread _thread;
    private bool _closing;
    private int _pending;
    private int _sequence;
    private bool _failureLogged;

    public ReplayLibrary(string dataFolder)
    {
        _folder = System.IO.Path.Combine(dataFolder, FolderName);
        _thread = new Thread(Run) { IsBackground = true, Name = "replay writer" };
        _thread.Start();
    }

    public string Folder => _folder;

    /// <summary>Files written so far by this library.</summary>
    public int Written { get; private set; }

    /// <summary>Hands a finished run to the writer thread; returns at once.</summary>
    public void Save(Replay replay)
    {
        lock (_gate)
        {
            if (_closing) return;
            _queue.Enqueue(replay);
            _pending++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Saves each run the recorder finishes, and drains the writer's log lines into the game's log at each frame.</summary>
    public void Follow(Game game, ReplayRecorder recorder)
    {
        recorder.Finished += Save;
        game.FrameEnded += () => DrainMessages(game.Log);
    }

    public void DrainMessages(DebugLog log)
    {
        lock (_gate)
        {
            while (_messages.Count > 0)
            {
                var (level, text) = _messages.Dequeue();
                log.Write(level, text);
            }
        }
    }

    /// <summary>Waits until every handed-over replay is written or <paramref name="timeout"/> passes; false on time-out.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        // Only hosts call this, at their end: the main thread has nothing left to do.
        long start = TimeProvider.System.GetTimestamp();
        lock (_gate)
        {
            while (_pending > 0)
            {
                var left = timeout - TimeProvider.System.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Replay replay;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closing) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                replay = _queue.Dequeue();
            }
            string? problem = Write(replay);
            lock (_gate)
            {
                if (problem is not null && !_failureLogged)
                {
                    _failureLogged = true;
                    _messages.Enqueue((LogLevel.Warning, $"replay: not saved in {_folder} ({problem}); the game goes on without it"));
                }
                if (problem is null) Written++;
                _pending--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private string? Write(Replay replay)
    {
        try
        {
            var bytes = replay.ToBytes();
            // A link in the folder's place would carry the replays out of the data folder.
            SavedFiles.OwnFolder(_folder);
            string path = FreeName(replay.RecordedAt);
            SavedFiles.WriteNew(path, bytes);
            Prune();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    /// <summary>"20270101-023000-001.pigreplay": names sort by time, and two runs in one second get two names.</summary>
    private string FreeName(long recordedAt)
    {
        var when = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(recordedAt, 0, 253402300799));
        for (int tries = 0; tries < 1000; tries++)
        {
            _sequence = (_sequence + 1) % 1000;
            string path = System.IO.Path.Combine(_folder, when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)
                + "-" + _sequence.ToString("000", CultureInfo.InvariantCulture) + Extension);
            if (!File.Exists(path)) return path;
        }
        throw new IOException("no free replay name");
    }

    /// <summary>Keeps the newest <see cref="KeepLast"/> and the best <see cref="KeepBest"/> of the rest by score; removes the others.</summary>
    public void Prune()
    {
        var entries = List();
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries.Take(KeepLast)) keep.Add(e.Path);
        foreach (var e in entries.Where(e => e.Score != int.MinValue).OrderByDescending(e => e.Score).ThenByDescending(e => e.Path, StringComparer.Ordinal).Take(KeepBest))
            keep.Add(e.Path);
        foreach (var e in entries)
            if (!keep.Contains(e.Path)) SavedFiles.Delete(e.Path);
    }

    /// <summary>The saved replays, newest first; a file that does not read as a replay is listed with no score.</summary>
    public List<ReplayEntry> List() => List(_folder);

    public static List<ReplayEntry> List(string folder)
    {
        var list = new List<ReplayEntry>();
        string[] files;
        try { files = Directory.GetFiles(folder, "*" + Extension); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return list; }
        foreach (var path in files)
        {
            var bytes = SavedFiles.Read(path, Replay.MaxFileBytes, out _);
            if (bytes is not null && Replay.TryRead(bytes, out var r, out _))
                list.Add(new ReplayEntry(path, r!.RecordedAt, r.Map, r.Wave, r.Score, r.GameSeconds, r.DiedAt is not null));
            else list.Add(new ReplayEntry(path, 0, 0, 0, int.MinValue, 0, false));
        }
        list.Sort((a, b) => string.CompareOrdinal(System.IO.Path.GetFileName(b.Path), System.IO.Path.GetFileName(a.Path)));
        return list;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}
