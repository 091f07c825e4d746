using PigSiege.Engine;
using PigSiege.Replays;

namespace PigSiege.Online;

/// <summary>
/// Puts the online board behind the game's board interface, for a host whose game has a data folder it
/// can save in and a leaderboard address in its settings. Each level run the recorder finishes goes to
/// the queue; the replay is packed by the queue's worker, not on the frame that ended the run.
/// </summary>
public static class OnlineSetup
{
    /// <param name="dailyBoard">The daily board this launch plays for (the day's seed on map 1), or null.</param>
    /// <returns>The online board (the host disposes it when the game ends), or null when the game stays offline.</returns>
    public static OnlineLeaderboard? Install(Game game, int startScene, int map, string? dailyBoard, Func<long>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Settings.LeaderboardUri is not { } server) return null;
        if (game.SaveFolder is not { CanSave: true } folder)
        {
            game.Log.Info("online leaderboard: the data folder cannot be saved in, so runs are not sent");
            return null;
        }
        var recorder = game.Service<ReplayRecorder>() ?? ReplayRecorder.Attach(game, startScene, map, clock);
        var online = new OnlineLeaderboard(game, game.NeedService<ILeaderboard>(), folder.Path, server) { DailyBoard = dailyBoard };
        game.AddService<ILeaderboard>(online);
        game.AddService(online);
        recorder.Finished += replay => online.Enqueue(new OnlineRun(replay.ToBytes, replay.Score, replay.Wave, replay.GameSeconds,
            dailyBoard is not null && replay.Map == 1 ? dailyBoard : null));
        game.Log.Info("online leaderboard: runs are sent to " + server.GetLeftPart(UriPartial.Authority));
        return online;
    }
}
