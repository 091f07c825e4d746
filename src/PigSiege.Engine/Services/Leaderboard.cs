using System.Text.Json;

namespace PigSiege.Engine;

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
/// </summary>
public sealed class LocalLeaderboard : ILeaderboard
{
    public const int Kept = 10;
    private readonly Game _game;
    private readonly string? _file;
    private readonly List<int> _top = new();
    private bool _pendingInit;

    public LocalLeaderboard(Game game, string? boardId, string? folder)
    {
        _game = game;
        BoardId = string.IsNullOrWhiteSpace(boardId) ? "highscore" : boardId;
        if (folder is not null)
        {
            var safe = string.Concat(BoardId.Select(ch => char.IsLetterOrDigit(ch) || ch is '-' or '_' ? ch : '_'));
            _file = Path.Combine(folder, $"leaderboard-{safe}.json");
            Load();
        }
        game.FrameEnded += OnFrameEnded;
    }

    public string BoardId { get; }
    public event Action? InitializeComplete;
    public bool IsInitialized { get; private set; }
    public IReadOnlyList<int> Top => _top;
    public int Submissions { get; private set; }

    public void Initialize(bool cloudSave, bool autoSignIn, bool autoLoadCloudData) => _pendingInit = true;

    public void Submit(int score)
    {
        Submissions++;
        // A death resubmits the same saved score at every step of the death sequence; the board keeps
        // each score once, so one run cannot fill it.
        if (_top.Contains(score)) return;
        if (_top.Count >= Kept && score <= _top[^1]) return;
        int i = _top.FindIndex(s => score > s);
        if (i < 0) _top.Add(score); else _top.Insert(i, score);
        if (_top.Count > Kept) _top.RemoveAt(_top.Count - 1);
        Save();
    }

    private void OnFrameEnded()
    {
        if (!_pendingInit) return;
        _pendingInit = false;
        IsInitialized = true;
        InitializeComplete?.Invoke();
    }

    private void Load()
    {
        if (_file is null || !File.Exists(_file)) return;
        try
        {
            var scores = JsonSerializer.Deserialize<int[]>(File.ReadAllText(_file)) ?? [];
            _top.AddRange(scores.Distinct().OrderByDescending(s => s).Take(Kept));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _game.Log.Warn($"leaderboard file unreadable, starting empty: {_file}: {ex.Message}");
        }
    }

    private void Save()
    {
        if (_file is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            var tmp = _file + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(fs, _top.ToArray());
                fs.Flush(true);
            }
            File.Move(tmp, _file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _game.Log.Once(LogLevel.Warning, "leaderboard-save", $"leaderboard not saved: {ex.Message}");
        }
    }
}
