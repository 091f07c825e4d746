/*
 * Feeds broken replay files to the headless program and to the reader, and checks that each is
 * refused with a reason. Cases names the kinds of damage as strings, Make turns one into a path in
 * a temporary folder plus the text its message must contain, and HeadlessRun.Run is then called on
 * that path. The other two tests hand altered bytes straight to Replay.TryRead. They share one
 * lazily recorded good run, so whoever changes its bytes must work on a copy.
 */
using PigSiege.Desktop;
using PigSiege.Replays;

namespace PigSiege.Tests.Replays;

/// <summary>
/// A replay is bytes from anyone: every damaged, cut or foreign file is refused with one sentence and
/// exit code 1, never an exception, a hang or a stack trace.
/// </summary>
public sealed class DamagedReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-badreplay-").FullName;
    private static readonly Lazy<byte[]> Good = new(() => ReplayRoundTripTests.Record(2, 10, new ScriptedPlayer(9).Drive).ToBytes());

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        for (int i = 0; i < 16; i++) data.Add($"cut:{i}");
        foreach (var at in new[] { 0, 4, 6, 10, 20, 50, 60, 100, -1 }) data.Add($"flip:{at}");
        data.Add("version");
        data.Add("huge");
        data.Add("huge-body");
        data.Add("empty");
        data.Add("folder");
        data.Add("foreign");
        data.Add("missing");
        data.Add("noise");
        return data;
    }

    private (string Path, string Expect) Make(string kind)
    {
        // The colon in names such as "cut:3" is not allowed in a Windows file name, so it becomes
        // a dash.
        string path = Path.Combine(_dir, kind.Replace(':', '-') + ReplayLibrary.Extension);
        var bytes = (byte[])Good.Value.Clone();
        string expect;
        switch (kind.Split(':')[0])
        {
            case "cut":
                int sixteenth = int.Parse(kind.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
                // Multiplies before dividing, so cut:4 on a 1,600-byte file keeps 400 bytes. cut:0
                // keeps none, which is reported as empty rather than cut short.
                bytes = bytes[..(bytes.Length * sixteenth / 16)];
                expect = sixteenth == 0 ? "empty" : "cut short";
                break;
            case "flip":
                int at = int.Parse(kind.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
                if (at < 0) at = bytes.Length - 1;
                bytes[at] ^= 0x10;
                // The wanted text depends on which check meets the flipped byte: the first four
                // bytes mark the file type, byte 4 is the version, bytes 5 to 12 are two four-byte
                // lengths, and from 13 on the checksum catches it.
                expect = at switch
                {
                    < 4 => "not a replay file",
                    4 => "format version",
                    < 13 => "",
                    _ => "damaged",
                };
                break;
            case "version":
                bytes[4] = 9;
                expect = "format version is 9; this build reads version 2";
                break;
            case "huge":
                // Writes 4,294,967,288, which would turn into -8 if it were read as a signed int;
                // the limit has to catch it all the same.
                BitConverter.TryWriteBytes(bytes.AsSpan(5), uint.MaxValue - 7);
                expect = "over the limit";
                break;
            case "huge-body":
                BitConverter.TryWriteBytes(bytes.AsSpan(9), 1u << 30);
                expect = "over the limit";
                break;
            case "empty":
                bytes = [];
                expect = "empty";
                break;
            case "noise":
                bytes = new byte[5000];
                new Random(3).NextBytes(bytes);
                expect = "not a replay file";
                break;
            case "folder":
                Directory.CreateDirectory(path);
                // Returns before the shared write below, which would throw on a path that is a
                // folder.
                return (path, "folder");
            case "missing":
                return (path, "no such file");
            case "foreign":
                Assert.True(Replay.TryRead(bytes, out var r, out _));
                // Re-encodes the good run under another build's identity. The bytes are well
                // formed and carry a matching checksum, so only the comparison with this build can
                // refuse them.
                bytes = new Replay
                {
                    BuildVersion = "0.0.1-elsewhere",
                    ContentHash = "0123456789abcdef",
                    Seed = r!.Seed,
                    FrameCount = r.FrameCount,
                    Frames = r.Frames,
                    FinalDigest = r.FinalDigest,
                }.ToBytes();
                expect = "recorded by build 0.0.1-elsewhere (content 0123456789abcdef) and this is build " + PigSiege.Frame.BuildIdentity.Version;
                break;
            default: throw new ArgumentException(kind);
        }
        File.WriteAllBytes(path, bytes);
        return (path, expect);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_replay_file_gives_one_message_and_exit_code_1(string kind)
    {
        var (path, expect) = Make(kind);
        var output = new StringWriter();
        var console = new StringWriter();
        int code = HeadlessRun.Run(new LaunchOptions { Headless = true, ReplayPath = path, Digest = true }, Path.Combine(_dir, "data"), output, console);
        // The line end is trimmed off first, so a newline found below means a second line.
        string message = console.ToString().Trim();
        Assert.Equal(1, code);
        Assert.Equal("", output.ToString());
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain("   at ", message, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", message, StringComparison.Ordinal);
        Assert.StartsWith($"PigSiege: cannot play the replay {path}: ", message, StringComparison.Ordinal);
        Assert.Contains(expect, message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_cut_and_every_flipped_byte_is_refused_by_the_reader_without_throwing()
    {
        var good = Good.Value;
        // Takes every prefix from 0 bytes to one short of the whole; the whole file is valid and
        // must stay out.
        for (int n = 0; n < good.Length; n++)
        {
            Assert.False(Replay.TryRead(good.AsSpan(0, n), out var cut, out var why), $"cut at {n}");
            Assert.Null(cut);
            Assert.False(string.IsNullOrEmpty(why));
        }
        for (int i = 0; i < good.Length; i++)
        {
            var bad = (byte[])good.Clone();
            // Flips one bit, a different one from byte to byte: bit 0 in byte 0, bit 1 in byte 9.
            // The fresh clone keeps earlier flips from adding up.
            bad[i] ^= (byte)(1 << (i % 8));
            // The two length fields are checked against the file, the rest against the checksum.
            Assert.False(Replay.TryRead(bad, out _, out var why), $"flip at {i}");
            Assert.False(string.IsNullOrEmpty(why));
        }
    }

    [Fact]
    public void A_damaged_body_under_a_good_checksum_is_still_checked_field_by_field()
    {
        // A forger can recompute the checksum: the body's own checks must hold alone.
        Assert.True(Replay.TryRead(Good.Value, out var r, out _));
        var frames = r!.Frames.ToArray();
        var rng = new Random(1);
        for (int trial = 0; trial < 300; trial++)
        {
            var bad = (byte[])frames.Clone();
            // Each trial overwrites one random byte of the intact frames. The new value may equal
            // the old one, so some trials may change nothing.
            bad[rng.Next(bad.Length)] = (byte)rng.Next(256);
            // ToBytes writes a checksum that fits the changed frames, so the reader gets past it
            // to the body.
            var forged = new Replay { BuildVersion = r.BuildVersion, ContentHash = r.ContentHash, FrameCount = r.FrameCount, Frames = bad, FinalDigest = r.FinalDigest };
            // Reads as a replay (a changed input is still input) or is refused; never throws.
            bool ok = Replay.TryRead(forged.ToBytes(), out var read, out var why);
            Assert.True(ok ? read is not null : why.Length > 0);
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
