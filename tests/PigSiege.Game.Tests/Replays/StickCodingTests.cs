using System.Numerics;
using PigSiege.Engine;
using PigSiege.Replays;

namespace PigSiege.Tests.Replays;

/// <summary>
/// The sticks' coding on its own: every kind of stick motion comes back exactly, value for value, and
/// the motions the coding is built for (a thumb turning at full push, a stick flipping between two
/// directions) cost little.
/// </summary>
public class StickCodingTests
{
    private static Vector2 Grid(float x, float y, int steps) => Input.OnStickGrid(new Vector2(x, y), steps);

    private static IEnumerable<(Vector2 Left, Vector2 Right)> Motion(string name)
    {
        var rng = new Random(7);
        for (int i = 0; i < 600; i++)
        {
            float a = i * 0.05f;
            yield return name switch
            {
                // The autopilot's thumbs: full pushes on its coarse grid, one turning, one flipping back and forth.
                "turning on the thumb grid" => (Grid(MathF.Sin(a), MathF.Cos(a), 128), Grid(MathF.Cos(-a * 2), MathF.Sin(-a * 2), 128)),
                "flipping between two drifting directions" => (Grid((i % 2 == 0 ? 1 : -1) * MathF.Sin(a * 0.2f), (i % 2 == 0 ? 1 : -1) * MathF.Cos(a * 0.2f), 128), Vector2.Zero),
                // A pad on the fine grid: partial pushes that wander, and jumps anywhere in the square.
                "wandering on the pad grid" => (Grid(0.6f * MathF.Sin(a) + 0.1f * MathF.Sin(a * 7), 0.5f * MathF.Cos(a * 1.3f), Input.AxisSteps), Grid(0.3f * MathF.Cos(a), 0.9f * MathF.Sin(a * 0.7f), Input.AxisSteps)),
                "jumping to the corners and edges" => (Grid(rng.Next(3) - 1, rng.Next(3) - 1, 1), Grid(rng.Next(-1024, 1025) / 1024f, rng.Next(3) - 1, Input.AxisSteps)),
                // Exact pushes a test sets, off every grid, written whole.
                "off the grid" => (new Vector2(MathF.Sin(a) * 0.333f, 0.1234567f), new Vector2(-0.70710677f, MathF.Cos(a) * 0.999f)),
                _ => throw new ArgumentException(name),
            };
        }
    }

    [Theory]
    [InlineData("turning on the thumb grid", 1.0)]
    [InlineData("flipping between two drifting directions", 1.0)]
    [InlineData("wandering on the pad grid", 4)]
    [InlineData("jumping to the corners and edges", 6)]
    [InlineData("off the grid", 9)]
    public void Every_motion_comes_back_exactly_and_packs_within_its_budget(string motion, double maxBytesPerFrame)
    {
        var frames = Motion(motion).ToList();
        var head = new ByteWriter();
        var numbers = new ByteWriter();
        var writing = new CodecState();
        var none = new List<Touch>();
        foreach (var (left, right) in frames)
        {
            var f = FrameCodec.Initial;
            f.Input.LeftStick = left;
            f.Input.RightStick = right;
            FrameCodec.Write(head, numbers, writing, f, none);
        }
        var bytes = FrameCodec.Join(head.Written, numbers.Written);
        Assert.Null(Replay.CheckFrames(bytes, frames.Count));

        FrameCodec.Split(bytes, out int at, out int length, out _);
        var h = new ByteReader(bytes.AsSpan(at, length));
        var r = new ByteReader(bytes.AsSpan(at + length));
        var reading = new CodecState();
        for (int i = 0; i < frames.Count; i++)
        {
            Assert.True(FrameCodec.Read(ref h, ref r, reading, null), r.Error);
            Assert.Equal(frames[i].Left, reading.Last.Input.LeftStick);
            Assert.Equal(frames[i].Right, reading.Last.Input.RightStick);
        }
        // What a file pays: the frames as the replay's body packs them.
        var packed = new byte[System.IO.Compression.BrotliEncoder.GetMaxCompressedLength(bytes.Length)];
        Assert.True(System.IO.Compression.BrotliEncoder.TryCompress(bytes, packed, out int packedLength, 11, 24));
        Assert.True((double)packedLength / frames.Count <= maxBytesPerFrame,
            $"{motion}: {packedLength} bytes packed ({bytes.Length} unpacked) for {frames.Count} frames");
    }
}
