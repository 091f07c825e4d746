using System.Text.Json;
using PigSiege.Engine.Core;
using PigSiege.Engine.Preferences;

namespace PigSiege.Engine.Services;

/// <summary>A high-score board service: initialise, be told when ready, submit integers.</summary>
public interface ILeaderboard
{
    /// <summary>Raised on the main thread once initialisation has finished.</summary>
    event Action? InitializeComplete;
    bool IsInitialized { get; }
    void Initialize(bool cloudSave, bool autoSignIn, bool autoLoadCloudData);
    /// <summary>Submits a score to the board; failures are not reported to the caller.</summary>
    void Submit(int score);
    /// <summary>Best scores kept, highest first, each once.</summary>
    IReadOnlyList<int> Top { get; }
}

/// <summary>
/// The local default board: keeps the best scores in a JSON file in the data folder (or in memory).
/// Initialisation completes at the next frame, as a remote service's would, so callers see the
/// notification arrive later, never inside their own call.
/// A run is what follows an initialisation (the run score initialises the board at each level start):
/// it holds one entry on the board, its best score, however often and however late it submits. The
/// file is written like the preferences: atomically, with the previous file kept as the last good copy
/// once it has read back cleanly, and a damaged file set aside rather than overwritten. Writes happen
/// off the main thread (a death must not wait on the disk), newest board first; disposing waits for them.
/// </summary>
public sealed class LocalLeaderboard : ILeaderboard, IDisposable
{
    public const int Kept = 10;
    private const long MaxFileBytes = 64 * 1024;
    private readonly Game _game;
    private string? _file;
    private readonly string? _folder;
    private readonly bool _readOnly;
    private readonly List<int> _top = new();
    private bool _pendingInit;
    private bool _inRun;
    // The entry the current run holds on the board; null until it has one (or when an equal score from another run stands for it).
    private int? _runEntry;
    private int? _runBest;
    private readonly object _gate = new();
    private byte[]? _unwritten;
    private bool _writing;
    private readonly System.Collections.Concurrent.ConcurrentQueue<(LogLevel Level, string? OnceKey, string Message)> _messages = new();

    public LocalLeaderboard(Game game, string? boardId, string? folder, bool readOnly = false)
    {
        _game = game;
        _readOnly = readOnly;
        BoardId = string.IsNullOrWhiteSpace(boardId) ? "highscore" : boardId;
        _folder = folder;
        if (folder is not null)
        {
            _file = FileFor(null);
            Load();
        }
        game.FrameEnded += OnFrameEnded;
    }

    /// <summary>The board's section now in use: null for the main one, else a word naming a separate board (a difficulty).</summary>
    public string? Section { get; private set; }

    /// <summary>
    /// Switches to the board kept for <paramref name="section"/> (null: the main board), so scores made under
    /// different rules of the game's numbers never share a board; each section has its own file.
    /// </summary>
    public void UseBoard(string? section)
    {
        if (string.IsNullOrWhiteSpace(section)) section = null;
        if (section == Section) return;
        WaitForWrites(TimeSpan.FromSeconds(10));
        Section = section;
        _top.Clear();
        _runEntry = null;
        _runBest = null;
        if (_folder is null) return;
        _file = FileFor(section);
        Load();
    }

    private string FileFor(string? section)
    {
        var name = section is null ? BoardId : BoardId + "-" + section;
        var safe = string.Concat(name.Select(ch => char.IsLetterOrDigit(ch) || ch is '-' or '_' ? ch : '_'));
        return Path.Combine(_folder!, $"leaderboard-{safe}.json");
    }

    public string BoardId { get; }
    public event Action? InitializeComplete;
    public bool IsInitialized { get; private set; }
    public IReadOnlyList<int> Top => _top;
    public int Submissions { get; private set; }
    /// <summary>The board's file; null for a board in memory.</summary>
    public string? FilePath => _file;

    /// <summary>Starts a new run: its submissions share one entry on the board.</summary>
    public void Initialize(bool cloudSave, bool autoSignIn, bool autoLoadCloudData)
    {
        _pendingInit = true;
        _inRun = true;
        _runEntry = null;
        _runBest = null;
    }

    public void Submit(int score)
    {
        Submissions++;
        if (!_inRun)
        {
            // Outside a run each submission stands alone; equal scores are kept once.
            if (Insert(score) is not null) Save();
            return;
        }
        // A death resubmits the saved score at every step of the death sequence, and a kill in those
        // two seconds raises it: the run's entry follows its best and never becomes a second entry.
        if (_runBest is { } best && score <= best) return;
        _runBest = score;
        if (_runEntry is { } old) _top.Remove(old);
        _runEntry = Insert(score);
        Save();
    }

    /// <returns>The score when it now has its own place on the board; null when it did not make it or was there already.</returns>
    private int? Insert(int score)
    {
        if (_top.Contains(score)) return null;
        if (_top.Count >= Kept && score <= _top[^1]) return null;
        int i = _top.FindIndex(s => score > s);
        if (i < 0) _top.Add(score); else _top.Insert(i, score);
        if (_top.Count > Kept)
        {
            if (_runEntry == _top[^1]) _runEntry = null;
            _top.RemoveAt(_top.Count - 1);
        }
        return score;
    }

    /// <summary>Waits until the board's latest state is on disk (or its write failed).</summary>
    /// <returns>False when a write was still going on after <paramref name="timeout"/>.</returns>
    public bool WaitForWrites(TimeSpan timeout)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_writing)
            {
                var left = timeout - System.Diagnostics.Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        DrainMessages();
        return true;
    }

    /// <summary>The game's exit: the last board reaches disk before the game is gone.</summary>
    public void Dispose()
    {
        if (!WaitForWrites(TimeSpan.FromSeconds(10)))
            _game.Log.Warn($"leaderboard: the last write to {_file} did not finish");
    }

    private void DrainMessages()
    {
        while (_messages.TryDequeue(out var m))
        {
            if (m.OnceKey is null) _game.Log.Write(m.Level, m.Message);
            else _game.Log.Once(m.Level, m.OnceKey, m.Message);
        }
    }

    private void OnFrameEnded()
    {
        DrainMessages();
        if (!_pendingInit) return;
        _pendingInit = false;
        IsInitialized = true;
        InitializeComplete?.Invoke();
    }

    private void Load()
    {
        var file = _file!;
        var main = Read(file, out var scores, out var problem);
        if (main == ReadOutcome.Ok)
        {
            Use(scores);
            return;
        }
        if (main == ReadOutcome.Missing && SafeFile.Probe(file + ".bak") == EntryKind.Missing) return;

        string line = main switch
        {
            ReadOutcome.Missing => $"leaderboard file {file} is missing",
            ReadOutcome.Unreadable => $"leaderboard file {file} {problem}; left it in place",
            _ when _readOnly => $"leaderboard file {file} is unreadable ({problem})",
            _ => SafeFile.MoveAside(file, out var why) is { } aside
                ? $"leaderboard file {file} is unreadable ({problem}); moved it to {aside}"
                : $"leaderboard file {file} is unreadable ({problem}) and could not be moved aside ({why})",
        };
        if (Read(file + ".bak", out var good, out _) == ReadOutcome.Ok)
        {
            Use(good);
            _game.Log.Warn($"{line}; restored the last good copy {file}.bak");
        }
        else _game.Log.Warn($"{line}; the board starts empty");
    }

    private void Use(int[] scores) => _top.AddRange(scores.Distinct().OrderByDescending(s => s).Take(Kept));

    private static ReadOutcome Read(string path, out int[] scores, out string problem)
    {
        scores = [];
        var outcome = SafeFile.Read(path, MaxFileBytes, out var bytes, out problem);
        if (outcome != ReadOutcome.Ok) return outcome;
        if (Check(bytes) is { } bad)
        {
            problem = bad;
            return ReadOutcome.Damaged;
        }
        scores = JsonSerializer.Deserialize(bytes, BoardJson.Default.Int32Array)!;
        return ReadOutcome.Ok;
    }

    /// <summary>Null when <paramref name="bytes"/> is a board we could have written.</summary>
    private static string? Check(byte[] bytes)
    {
        try
        {
            return JsonSerializer.Deserialize(bytes, BoardJson.Default.Int32Array) is null ? "not a list of scores" : null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return "not a list of scores: " + ex.Message;
        }
    }

    private void Save()
    {
        if (_file is null || _readOnly) return;
        var content = JsonSerializer.SerializeToUtf8Bytes(_top.ToArray(), BoardJson.Default.Int32Array);
        lock (_gate)
        {
            _unwritten = content;
            if (_writing) return;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => WriteLatest(), null);
    }

    /// <summary>On a pool thread: writes the newest board until none is waiting; a board replaced before its turn is skipped.</summary>
    private void WriteLatest()
    {
        while (true)
        {
            byte[] content;
            lock (_gate)
            {
                if (_unwritten is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                content = _unwritten;
                _unwritten = null;
            }
            try
            {
                var note = SafeFile.Replace(_file!, _file + ".bak", content, MaxFileBytes, Check);
                if (note is not null) _messages.Enqueue((LogLevel.Warning, null, "leaderboard file " + note));
            }
            catch (Exception ex)
            {
                _messages.Enqueue((LogLevel.Warning, "leaderboard-save", $"leaderboard not saved: {ex.Message}"));
            }
        }
    }
}
