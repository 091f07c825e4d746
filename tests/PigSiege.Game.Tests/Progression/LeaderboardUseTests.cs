/*
 * Checks how Scores treats the leaderboard service: it initialises it with fixed flags, listens
 * for completion and lets go of the event afterwards. A recording board stands in for the service
 * and must be added before Scores, which looks for it when it starts. The three cases differ in
 * whether the board completes, the holder is destroyed, or both, and in which comes first.
 */
using PigSiege.Progression;

namespace PigSiege.Tests.Progression;

public class LeaderboardUseTests
{
    /// <summary>A board that records how it is initialised and who listens.</summary>
    private sealed class RecordingBoard : ILeaderboard
    {
        /// <summary>
        /// Null until Initialize is called, so the comparison with the expected flags also proves
        /// that the call was made.
        /// </summary>
        public (bool CloudSave, bool AutoSignIn, bool AutoLoadCloudData)? flags;
        public event Action? InitializeComplete;
        public bool IsInitialized { get; private set; }
        public IReadOnlyList<int> Top => [];
        /// <summary>
        /// An event without subscribers is null, which counts here as 0 listeners.
        /// </summary>
        public int Listeners => InitializeComplete?.GetInvocationList().Length ?? 0;
        public void Initialize(bool cloudSave, bool autoSignIn, bool autoLoadCloudData) => flags = (cloudSave, autoSignIn, autoLoadCloudData);
        public void Submit(int score) { }
        /// <summary>
        /// Sets the flag before raising the event, so a listener that checks it already sees the
        /// board as initialised.
        /// </summary>
        public void Complete()
        {
            IsInitialized = true;
            InitializeComplete?.Invoke();
        }
    }

    [Theory]
    [InlineData("completed")]
    [InlineData("destroyed")]
    [InlineData("destroyed before completing")]
    public void The_score_initialises_the_board_once_and_stops_listening(string how)
    {
        using var host = new HeadlessHost();
        var board = new RecordingBoard();
        host.Game.AddService<ILeaderboard>(board);
        var holder = host.Game.CreateObject("DropRate");
        holder.Add<Scores>();
        host.Frame();

        Assert.Equal((false, true, true), board.flags);
        Assert.Equal(1, board.Listeners);
        if (how != "destroyed before completing") board.Complete();
        if (how != "completed")
        {
            host.Game.Destroy(holder);
            host.Frame();
        }
        Assert.Equal(0, board.Listeners);
        // Completing once more must reach nobody. The warning stays at one where the board had
        // completed before, and at none where the holder was destroyed first.
        board.Complete();
        int expected = how == "destroyed before completing" ? 0 : 1;
        Assert.Equal(expected, host.Game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "Initialized"));
    }
}
