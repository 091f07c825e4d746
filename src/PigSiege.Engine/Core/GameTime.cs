namespace PigSiege.Engine.Core;

/// <summary>Time of one running game. Everything the game does is timed in game time.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public float StepLength { get; set; } = 0.02f;

    /// <summary>Longest real frame that is simulated in full; a slower frame slows game time instead of spiralling.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    private float _scale = 1f;

    /// <summary>Global time scale; 0 freezes physics steps and timed routines. Survives scene loads.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value >= 0 ? value : _scale;
    }

    /// <summary>Scaled length of the current frame; inside a physics step it reads the step length.</summary>
    public float Delta { get; internal set; }

    /// <summary>Game time now (scaled seconds since the game began); inside a physics step, the step's time.</summary>
    public double Now { get; internal set; }

    /// <summary>Game time at the start of the current frame.</summary>
    public double FrameTime { get; internal set; }

    public double RealTime { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    public long FrameCount { get; internal set; }
    public long StepCount { get; internal set; }
    public bool InStep { get; internal set; }

    internal double Accumulator;
}
