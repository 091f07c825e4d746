using System.Numerics;

namespace PigSiege.Engine.Input;

/// <summary>
/// One frame's input as the game sees it, after the backends: what a replay records and plays back.
/// Keys and buttons are bit sets (bit n is the enum value n); touches travel beside it.
/// </summary>
public struct InputState
{
    /// <summary>Keys held this frame: bits 0-63 and 64-127 of <see cref="Key"/>.</summary>
    public ulong KeysLow, KeysHigh;
    public uint PointerButtons;
    public uint PadButtons;
    public Vector2 Pointer;
    public float Scroll;
    public bool PadConnected;
    public bool Focused;
    public Vector2 LeftStick, RightStick;
    public float LeftTrigger, RightTrigger;
}

/// <summary>Fills the frame's input while a replay plays (<see cref="Input.Playback"/>).</summary>
public interface IInputPlayback
{
    /// <summary>Writes this frame's state and touches; called once per frame, when its snapshot is taken.</summary>
    void Next(ref InputState state, List<Touch> touches);
}

/// <summary>Hears every frame's snapshot as it is taken (<see cref="Input.Observer"/>).</summary>
public interface IInputObserver
{
    void Latched(Input input);
}
