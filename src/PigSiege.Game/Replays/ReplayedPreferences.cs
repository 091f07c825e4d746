using PigSiege.Frame;

namespace PigSiege.Replays;

/// <summary>
/// The saved preferences a run reads at its start and that change what happens in it: a replay stores
/// their values and a replayed run starts from them. A key added here is recorded by every later run;
/// volumes, the window's graphics settings and the like stay out, since play does not read them.
/// </summary>
public static class ReplayedPreferences
{
    /// <summary>The level's difficulty; absent plays "normal".</summary>
    public const string DifficultyKey = "difficulty";
    public const string DefaultDifficulty = "normal";

    public static readonly IReadOnlyList<string> Keys =
    [
        PrefKeys.Money,
        PrefKeys.RotationMode,
        PrefKeys.Score,
        PrefKeys.DestroyMap,
        PrefKeys.ScreenShakeOff,
        PrefKeys.TouchSticks,
        PrefKeys.Fullscreen,
        PrefKeys.MissionComplete,
        PrefKeys.SkaterPig, PrefKeys.FireFighterPig, PrefKeys.MilkyPig, PrefKeys.WaterPig, PrefKeys.FlashPig,
        PrefKeys.SkaterPigPrice, PrefKeys.FireFighterPigPrice, PrefKeys.MilkyPigPrice, PrefKeys.WaterPigPrice, PrefKeys.FlashPigPrice,
        PrefKeys.Items,
        PrefKeys.Coins,
        DifficultyKey,
        // Bindings, dead zones, fire modes, aim assist, one-hand mode, sound cues, UI scale.
        .. Controls.ControlSettings.PlayKeys,
    ];
}
