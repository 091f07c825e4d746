namespace PigSiege.Replays;

/// <summary>
/// Between the menu's REPLAYS panel and the window: where the saved replays are, and the one the
/// player asked to watch (the window then closes the game and plays it).
/// </summary>
public sealed class ReplayRequests(string? folder)
{
    /// <summary>The data folder's replays/, or null when this game saves none.</summary>
    public string? Folder { get; } = folder;

    /// <summary>The replay file to watch, once asked for.</summary>
    public string? Watch { get; private set; }

    public void Ask(string path) => Watch = path;

    public List<ReplayEntry> List() => Folder is null ? [] : ReplayLibrary.List(Folder);
}
