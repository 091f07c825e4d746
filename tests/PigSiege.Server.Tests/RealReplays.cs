using PigSiege.Content;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Online;
using PigSiege.Replays;

namespace PigSiege.Server.Tests;

/// <summary>Runs of the real game, played by the autopilot on the real level and recorded as players' runs are.</summary>
public static class RealReplays
{
    public const float FrameDelta = 1f / 60f;
    public const float Seconds = 40;

    private static readonly Lazy<Replay> Seven = new(() => Record(7, Seconds));
    private static readonly Lazy<(DateOnly Day, Replay Replay)> Daily = new(() =>
    {
        var day = DateOnly.FromDateTime(DateTime.UtcNow);
        return (day, Record(Boards.DailySeed(day), Seconds));
    });

    /// <summary>The autopilot's run on seed 7 (recorded once per test process).</summary>
    public static Replay OnSeven => Seven.Value;
    /// <summary>The autopilot's run of today's daily seed.</summary>
    public static (DateOnly Day, Replay Replay) Today => Daily.Value;

    public static Replay Record(int seed, float seconds)
    {
        var game = new Game(new GameOptions { Seed = seed });
        GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, FrameDelta);
        var recorder = ReplayRecorder.Attach(game, 1, 1);
        host.BeforeFrame = PigSiege.Player.Autopilot.Create();
        GameContent.Start(game, 1);
        host.Seconds(seconds);
        recorder.Finish();
        var replay = recorder.Last ?? throw new InvalidOperationException("the recorder kept no run");
        Assert.Equal(RunDigest.Of(game), replay.FinalDigest);
        return replay;
    }

    /// <summary>
    /// The same replay with one frame's left stick turned the other way, near its end, the header left as
    /// it was. Not every frame's stick reaches the world (a frame without a physics step has its move
    /// overwritten by the next), so frames are tried back from a second before the end until one does.
    /// </summary>
    public static Replay WithOneInputChanged(Replay r)
    {
        for (int target = r.FrameCount - 60; target > r.FrameCount - 90; target--)
        {
            var edited = WithStickTurned(r, target);
            if (!ReplayVerifier.Resimulate(edited, TimeSpan.FromMinutes(1), CancellationToken.None).Ok) return edited;
        }
        throw new InvalidOperationException("no single frame's stick changed the run: the digest misses the pig's moves");
    }

    private static Replay WithStickTurned(Replay r, int target)
    {
        var frames = r.Frames.Span;
        Assert.True(FrameCodec.Split(frames, out int headStart, out int headLength, out var bad), bad);
        var heads = new ByteReader(frames.Slice(headStart, headLength));
        var reader = new ByteReader(frames[(headStart + headLength)..]);
        ByteWriter headsOut = new(headLength + 64), numbersOut = new(r.Frames.Length + 64);
        var touches = new List<Touch>();
        CodecState read = new(), written = new();
        for (int i = 0; i < r.FrameCount; i++)
        {
            Assert.True(FrameCodec.Read(ref heads, ref reader, read, touches));
            var frame = read.Last;
            // Turned on the stick's grid, so the edit is one a recorder could have written.
            if (i == target)
                frame.Input.LeftStick = frame.Input.LeftStick == default ? new(1, 0) : -frame.Input.LeftStick;
            FrameCodec.Write(headsOut, numbersOut, written, frame, touches);
        }
        return r with { Frames = FrameCodec.Join(headsOut.Written, numbersOut.Written) };
    }

    /// <summary>The same run in other bytes: stamped a second later, as a second copy of a file would be.</summary>
    public static Replay Restamped(Replay r) => r with { RecordedAt = r.RecordedAt + 1 };

}
