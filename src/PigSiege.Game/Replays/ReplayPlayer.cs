using PigSiege.Content;
using PigSiege.Engine;

namespace PigSiege.Replays;

/// <summary>
/// Plays a replay's frames into a game: the game's input takes each frame's snapshot from here, and the
/// host runs each frame with the recorded time step and window size (<see cref="Step"/>). The game must
/// be new, set up by <see cref="Prepare"/>, and have run no frame.
/// </summary>
public sealed class ReplayPlayer : IInputPlayback
{
    private readonly Replay _replay;
    private readonly Game _game;
    private readonly Screen _screen;
    private readonly CodecState _codec = new();
    private readonly List<Touch> _touches = new(FrameCodec.MaxTouches);
    private int _headAt, _headEnd, _offset;
    private bool _pending;

    public ReplayPlayer(Game game, Replay replay)
    {
        _game = game;
        _replay = replay;
        _screen = Screen.Of(game);
        // The frames were all checked when the replay was read or made.
        FrameCodec.Split(replay.Frames.Span, out _headAt, out int headLength, out _);
        _headEnd = _headAt + headLength;
        _offset = _headEnd;
        Input.Of(game).Playback = this;
    }

    public Replay Replay => _replay;
    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }
    public bool Done => Frame >= _replay.FrameCount;

    /// <summary>
    /// Puts the replay's preferences into the store of a game without a data folder (a replay never
    /// writes the player's saves), then installs the content and opens the replay's first scene on its map.
    /// </summary>
    public static void Prepare(Game game, Replay replay)
    {
        if (game.SaveFolder is not null) throw new InvalidOperationException("a replay plays in a game without a data folder");
        foreach (var p in replay.Preferences)
        {
            switch (p.Type)
            {
                case PreferenceType.Int: game.Prefs.SetInt(p.Key, p.Int); break;
                case PreferenceType.Float: game.Prefs.SetFloat(p.Key, p.Float); break;
                default: game.Prefs.SetString(p.Key, p.Text); break;
            }
        }
        GameContent.Start(game, replay.StartScene, replay.Map);
    }

    /// <summary>Runs the next recorded frame and its interface pass; false when there is none left.</summary>
    public bool Step()
    {
        if (!Load()) return false;
        _game.RunFrame(_codec.Last.Delta);
        _game.RunInterface();
        return true;
    }

    /// <summary>Decodes the next frame and sizes the screen for it, ready for a host that runs the frame itself.</summary>
    public bool Load()
    {
        if (Done) return false;
        var span = _replay.Frames.Span;
        var head = new ByteReader(span[_headAt.._headEnd]);
        var r = new ByteReader(span[_offset..]);
        // The frames were all decoded once when the replay was read, so this cannot fail.
        FrameCodec.Read(ref head, ref r, _codec, _touches);
        _headAt += head.Position;
        _offset += r.Position;
        Frame++;
        _pending = true;
        ref readonly var frame = ref _codec.Last;
        if (_screen.Width != frame.Width || _screen.Height != frame.Height) _screen.Resize(frame.Width, frame.Height);
        return true;
    }

    /// <summary>The time step of the frame <see cref="Load"/> decoded last.</summary>
    public float Delta => _codec.Last.Delta;

    void IInputPlayback.Next(ref InputState state, List<Touch> touches)
    {
        if (!_pending)
        {
            // A frame run beyond the replay's end sees no input at all.
            state = new InputState { Focused = true };
            return;
        }
        _pending = false;
        state = _codec.Last.Input;
        touches.AddRange(_touches);
    }
}
