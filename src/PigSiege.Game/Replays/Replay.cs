using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Replays;

/// <summary>A saved preference as a replay carries it.</summary>
public readonly record struct ReplayedPreference(string Key, PreferenceType Type, int Int, float Float, string? Text);

/// <summary>
/// One recorded run: how it began (seed, map, build, preferences), every frame's time step and input,
/// and how it ended (final digest, score, wave, time). <see cref="TryRead"/> takes bytes from anyone;
/// the layout is in docs/REPLAY.md.
/// </summary>
public sealed record Replay
{
    public const int FormatVersion = 2;
    public static ReadOnlySpan<byte> Magic => "PSRP"u8;
    /// <summary>Magic, version, two lengths, the checksum.</summary>
    public const int HeaderBytes = 4 + 1 + 4 + 4 + 32;
    /// <summary>Largest unpacked body and largest file a reader accepts (the body packed, at worst a little larger): hours of play, and never much memory.</summary>
    public const int MaxBodyBytes = 4 << 20, MaxFileBytes = MaxBodyBytes + (64 << 10);
    /// <summary>Six hours of frames at 60 a second.</summary>
    public const int MaxFrames = 6 * 3600 * 60;
    /// <summary>A checkpoint (the random state's low word) is kept every this many frames, to find where two plays part.</summary>
    public const int CheckpointFrames = 120;
    public const int MaxPreferences = 64, MaxKeyBytes = 64, MaxTextBytes = 16 << 10, MaxNameBytes = 128;

    public required string BuildVersion { get; init; }
    public required string ContentHash { get; init; }
    public int Seed { get; init; }
    public int Map { get; init; } = 1;
    public string Difficulty { get; init; } = ReplayedPreferences.DefaultDifficulty;
    /// <summary>The scene the game opened (0 the menu, 1 the level): a replay plays from the game's start.</summary>
    public int StartScene { get; init; } = 1;
    /// <summary>The frame (counted from 1) in which the level run began; frames before it are the menu.</summary>
    public int RunStartFrame { get; init; } = 1;
    /// <summary>When the run was recorded, in seconds since 1970 (UTC); 0 when the recorder had no clock.</summary>
    public long RecordedAt { get; init; }
    public IReadOnlyList<ReplayedPreference> Preferences { get; init; } = [];

    public int FrameCount { get; init; }
    public string FinalDigest { get; init; } = "";
    public int Score { get; init; }
    public int Wave { get; init; }
    /// <summary>Seconds the run's clock ran from its start in the level to its end.</summary>
    public double GameSeconds { get; init; }
    /// <summary>When the pig died, on the run's clock; null if it lived.</summary>
    public double? DiedAt { get; init; }
    /// <summary>The random state's low word after every <see cref="CheckpointFrames"/> frames.</summary>
    public IReadOnlyList<uint> Checkpoints { get; init; } = [];

    /// <summary>The encoded frames (<see cref="FrameCodec"/>), checked when the replay was read or made.</summary>
    internal ReadOnlyMemory<byte> Frames { get; init; }

    /// <summary>The builds differ: a message naming both; null when this build can play the replay.</summary>
    public string? IdentityProblem() => IdentityProblem(BuildIdentity.Version, BuildIdentity.ContentHash);

    public string? IdentityProblem(string version, string contentHash) =>
        BuildVersion == version && ContentHash == contentHash ? null
            : $"this replay was recorded by build {BuildIdentity.Describe(BuildVersion, ContentHash)} and this is build {BuildIdentity.Describe(version, contentHash)}; it plays only on the build that recorded it";

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"map {Map}, wave {Wave}, score {Score}, {GameSeconds:0.#} s{(DiedAt is { } d ? $", died at {d:0.#} s" : "")}");

    // ---- writing ----

    public byte[] ToBytes()
    {
        var body = new ByteWriter(Frames.Length + 1024);
        body.Text(BuildVersion);
        body.Text(ContentHash);
        body.VarInt(Seed);
        body.VarUInt((ulong)Map);
        body.Text(Difficulty);
        body.VarUInt((ulong)StartScene);
        body.VarUInt((ulong)RunStartFrame);
        body.VarUInt((ulong)Math.Max(0, RecordedAt));
        body.VarUInt((ulong)Preferences.Count);
        foreach (var p in Preferences)
        {
            body.Text(p.Key);
            body.Byte((byte)p.Type);
            switch (p.Type)
            {
                case PreferenceType.Int: body.VarInt(p.Int); break;
                case PreferenceType.Float: body.Float(p.Float); break;
                default: body.Text(p.Text ?? ""); break;
            }
        }
        body.VarUInt((ulong)FrameCount);
        body.VarUInt((ulong)Frames.Length);
        body.Bytes(Frames.Span);
        body.Text(FinalDigest);
        body.VarInt(Score);
        body.VarUInt((ulong)Wave);
        body.Double(GameSeconds);
        body.Byte(DiedAt is null ? (byte)0 : (byte)1);
        if (DiedAt is { } died) body.Double(died);
        body.VarUInt((ulong)Checkpoints.Count);
        foreach (var c in Checkpoints) body.UInt32(c);

        if (body.Length > MaxBodyBytes) throw new InvalidOperationException($"the replay would be {body.Length} bytes unpacked, over the limit of {MaxBodyBytes}");
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(body.Length)];
        if (!BrotliEncoder.TryCompress(body.Written, packed, out int packedLength, quality: 11, window: 24))
            throw new InvalidOperationException("the replay could not be compressed");
        var file = new byte[HeaderBytes + packedLength];
        Magic.CopyTo(file);
        file[4] = FormatVersion;
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(5), (uint)packedLength);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(9), (uint)body.Length);
        packed.AsSpan(0, packedLength).CopyTo(file.AsSpan(HeaderBytes));
        SHA256.HashData(file.AsSpan(HeaderBytes), file.AsSpan(13, 32));
        return file;
    }

    // ---- reading ----

    /// <summary>
    /// Reads a replay from untrusted bytes. Never throws: a damaged, cut or foreign file gives false and
    /// one plain sentence in <paramref name="error"/>. Memory stays under <see cref="MaxBodyBytes"/> plus the input.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out Replay? replay, out string error)
    {
        replay = null;
        try
        {
            error = Read(bytes, out replay) ?? "";
            return replay is not null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder checks every field; this only keeps a fault of ours from reaching the caller as a crash.
            error = "the replay could not be read: " + ex.Message;
            replay = null;
            return false;
        }
    }

    private static string? Read(ReadOnlySpan<byte> bytes, out Replay? replay)
    {
        replay = null;
        if (bytes.Length == 0) return "the replay file is empty";
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            return bytes.Length < Magic.Length && Magic.StartsWith(bytes) ? "the replay is cut short: it ends inside its header" : "this is not a replay file (it does not start with PSRP)";
        if (bytes.Length < 5) return "the replay is cut short: it ends inside its header";
        if (bytes[4] != FormatVersion)
            return $"the replay's format version is {bytes[4]}; this build reads version {FormatVersion}";
        if (bytes.Length < HeaderBytes) return "the replay is cut short: it ends inside its header";
        uint packedLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[5..]);
        uint bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[9..]);
        if (packedLength > MaxFileBytes - HeaderBytes) return $"the replay declares {packedLength} bytes of data, over the limit of {MaxFileBytes - HeaderBytes}";
        if (bodyLength > MaxBodyBytes) return $"the replay declares {bodyLength} bytes unpacked, over the limit of {MaxBodyBytes}";
        if (bytes.Length - HeaderBytes < packedLength) return $"the replay is cut short: {bytes.Length - HeaderBytes} of its {packedLength} bytes of data are there";
        if (bytes.Length - HeaderBytes > packedLength) return $"the replay has {bytes.Length - HeaderBytes - packedLength} bytes after its end";
        var packed = bytes.Slice(HeaderBytes, (int)packedLength);
        Span<byte> sum = stackalloc byte[32];
        SHA256.HashData(packed, sum);
        if (!CryptographicOperations.FixedTimeEquals(sum, bytes.Slice(13, 32))) return "the replay is damaged: its checksum does not match its data";

        var body = new byte[bodyLength];
        if (!BrotliDecoder.TryDecompress(packed, body, out int unpacked) || unpacked != bodyLength)
            return "the replay is damaged: its data does not unpack to the size it declares";
        return Parse(body, out replay);
    }

    private static string? Parse(byte[] body, out Replay? replay)
    {
        replay = null;
        var r = new ByteReader(body);
        string version = r.Text("build version", MaxNameBytes);
        string hash = r.Text("content hash", MaxNameBytes);
        int seed = r.Int("seed", int.MinValue, int.MaxValue);
        int map = (int)r.VarUInt("map", 16);
        if (r.Ok && map < 1) r.Fail("the map (0) is not a map");
        string difficulty = r.Text("difficulty", 32);
        int scene = (int)r.VarUInt("first scene", 15);
        int runStart = (int)r.VarUInt("run's first frame", MaxFrames);
        long recordedAt = (long)r.VarUInt("recording time", (ulong)long.MaxValue);
        int prefCount = r.Count("number of preferences", MaxPreferences);
        var prefs = new List<ReplayedPreference>(r.Ok ? prefCount : 0);
        for (int i = 0; i < prefCount && r.Ok; i++)
        {
            string key = r.Text("preference key", MaxKeyBytes);
            byte type = r.Byte("preference type");
            switch ((PreferenceType)type)
            {
                case PreferenceType.Int: prefs.Add(new(key, PreferenceType.Int, r.Int("preference", int.MinValue, int.MaxValue), 0, null)); break;
                case PreferenceType.Float:
                    float f = r.Float("preference");
                    if (r.Ok && !float.IsFinite(f)) r.Fail($"the preference {key} is not a number");
                    prefs.Add(new(key, PreferenceType.Float, 0, f, null));
                    break;
                case PreferenceType.String: prefs.Add(new(key, PreferenceType.String, 0, 0, r.Text("preference", MaxTextBytes))); break;
                default: r.Fail($"the preference {key} has an unknown type ({type})"); break;
            }
        }
        int frameCount = r.Count("number of frames", MaxFrames);
        if (r.Ok && runStart > frameCount + 1) r.Fail("the run starts after the last frame");
        int frameBytes = r.Count("frames' length", Math.Max(0, r.Remaining));
        int framesAt = r.Position;
        var frames = r.Bytes(frameBytes, "frames");
        if (r.Ok && CheckFrames(frames, frameCount) is { } bad) r.Fail(bad);
        string digest = r.Text("final digest", MaxNameBytes);
        int score = r.Int("score", int.MinValue, int.MaxValue);
        int wave = (int)r.VarUInt("wave", 1_000_000);
        double seconds = r.Double("run time", 0, MaxFrames);
        byte died = r.Byte("death flag");
        double? diedAt = null;
        if (died > 1) r.Fail("the death flag is not valid");
        else if (died == 1) diedAt = r.Double("death time", 0, MaxFrames);
        int checkCount = r.Count("number of checkpoints", MaxFrames / CheckpointFrames + 1);
        if (r.Ok && checkCount > frameCount / CheckpointFrames) r.Fail("there are more checkpoints than frames for them");
        var checks = new uint[r.Ok ? checkCount : 0];
        for (int i = 0; i < checks.Length && r.Ok; i++)
        {
            var b = r.Bytes(4, "checkpoint");
            if (r.Ok) checks[i] = BinaryPrimitives.ReadUInt32LittleEndian(b);
        }
        if (r.Ok && !r.AtEnd) r.Fail($"{r.Remaining} bytes follow its end");
        if (!r.Ok) return "the replay is damaged: " + r.Error;

        replay = new Replay
        {
            BuildVersion = version,
            ContentHash = hash,
            Seed = seed,
            Map = map,
            Difficulty = difficulty,
            StartScene = scene,
            RunStartFrame = Math.Max(1, runStart),
            RecordedAt = recordedAt,
            Preferences = prefs,
            FrameCount = frameCount,
            Frames = new ReadOnlyMemory<byte>(body, framesAt, frameBytes),
            FinalDigest = digest,
            Score = score,
            Wave = wave,
            GameSeconds = seconds,
            DiedAt = diedAt,
            Checkpoints = checks,
        };
        return null;
    }

    /// <summary>Decodes every frame once, so playing never meets a bad one.</summary>
    internal static string? CheckFrames(ReadOnlySpan<byte> frames, int count)
    {
        if (!FrameCodec.Split(frames, out int headStart, out int headLength, out var bad)) return bad;
        var head = new ByteReader(frames.Slice(headStart, headLength));
        var r = new ByteReader(frames[(headStart + headLength)..]);
        var state = new CodecState();
        for (int i = 0; i < count; i++)
        {
            if (!FrameCodec.Read(ref head, ref r, state, null)) return $"frame {i + 1}: {r.Error}";
        }
        if (!head.AtEnd) return $"{head.Remaining} flag bytes follow the last frame";
        return r.AtEnd ? null : $"{r.Remaining} bytes follow the last frame";
    }
}
