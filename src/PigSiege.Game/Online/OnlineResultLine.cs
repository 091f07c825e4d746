using PigSiege.Engine;

namespace PigSiege.Online;

/// <summary>
/// The end panel's line for the online board: what became of this run ("verified: #12 of 340 today",
/// "rejected: ...", "offline: will send later"), followed as the answer comes in. Empty when the game
/// plays offline only. Text only: it changes nothing a replay plays.
/// </summary>
public class OnlineResultLine : Component
{
    public Label? text;
    [NotCopied] private OnlineResult? _shown;

    protected override void OnEnabled()
    {
        _shown = null;
        Show();
    }

    protected override void OnFrame() => Show();

    private void Show()
    {
        var result = Game.Service<OnlineLeaderboard>()?.Result;
        if (ReferenceEquals(result, _shown) || text is null) return;
        _shown = result;
        text.text = result is null || result.State == OnlineState.None ? "" : result.Text;
    }
}
