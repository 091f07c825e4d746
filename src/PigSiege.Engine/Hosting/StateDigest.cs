using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using PigSiege.Engine.Core;
using PigSiege.Engine.Physics;

namespace PigSiege.Engine.Hosting;

/// <summary>
/// A fingerprint of a game's state: two runs that end with the same digest ended the same, to the
/// last bit of every value put in. Values go in as their exact bits, in the order they are added.
/// </summary>
public sealed class StateDigest : IDisposable
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] _buffer = new byte[8];

    public StateDigest Add(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_buffer, value);
        _hash.AppendData(_buffer, 0, 8);
        return this;
    }

    public StateDigest Add(ulong value) => Add(unchecked((long)value));

    public StateDigest Add(bool value) => Add(value ? 1L : 0L);

    public StateDigest Add(float value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_buffer, BitConverter.SingleToInt32Bits(value));
        _hash.AppendData(_buffer, 0, 4);
        return this;
    }

    public StateDigest Add(double value) => Add(BitConverter.DoubleToInt64Bits(value));

    public StateDigest Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);

    public StateDigest Add(Quaternion q) => Add(q.X).Add(q.Y).Add(q.Z).Add(q.W);

    public StateDigest Add(string? text)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "\0");
        Add((long)bytes.Length);
        _hash.AppendData(bytes);
        return this;
    }

    /// <summary>
    /// The engine's part of a game: its clock, its random state, and every live object in id order
    /// with its pose, and for a body its velocities.
    /// </summary>
    public StateDigest AddGame(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Add(game.Time.FrameCount).Add(game.Time.StepCount).Add(game.Time.Now);
        var (state, increment) = game.Random.State;
        Add(state).Add(increment);
        var live = new List<SceneObject>();
        foreach (var o in game.AllObjects()) if (o.IsLive) live.Add(o);
        live.Sort((a, b) => a.Id.CompareTo(b.Id));
        Add((long)live.Count);
        foreach (var o in live)
        {
            Add(o.Id).Add(o.Name).Add(o.Tag).Add(o.ActiveInHierarchy);
            Add(o.Transform.Position).Add(o.Transform.Rotation);
            if (o.Get<RigidBody>() is { } body)
                Add(body.velocity).Add(body.angularVelocity);
        }
        return this;
    }

    /// <summary>The digest as 64 lower-case hex digits.</summary>
    public string Hex() => Convert.ToHexStringLower(_hash.GetCurrentHash());

    public void Dispose() => _hash.Dispose();
}
