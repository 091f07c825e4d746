using PigSiege.Content.Maps;
using PigSiege.Engine;

namespace PigSiege.Content.Level;

/// <summary>The level's features, one per builder, named so that a test can leave some out.</summary>
public enum LevelFeature
{
    World, Lights, Map, SoundHolders, Hud, HudReadability, EndPanel, PausePanel, PigBody, Guns, PigController,
    PigReadability, RunScore, WeaponSlots, Devils, Drops, Camera, BuildMode, Feedback, Mission, PlayControls, Flow,
}

/// <summary>
/// The level, "Scenes/test", as the ordered list of its features. The order is part of the behaviour:
/// objects start, and components run each frame, in the order they are made.
/// </summary>
public static class LevelScene
{
    /// <summary>Every feature of the level with its builder, in the order they are built.</summary>
    public static IReadOnlyList<(LevelFeature Feature, Action<BuildContext> Build)> Features { get; } =
    [
        (LevelFeature.World, World.Build),
        (LevelFeature.Lights, Lights.Build),
        (LevelFeature.Map, MapSlot.Build),
        (LevelFeature.SoundHolders, SoundHolders.Build),
        (LevelFeature.Hud, Hud.Build),
        (LevelFeature.HudReadability, Readability.Hud),
        (LevelFeature.EndPanel, EndPanel.Build),
        (LevelFeature.PausePanel, PausePanel.Build),
        (LevelFeature.PigBody, Pig.Body),
        (LevelFeature.Guns, GunMount.Build),
        (LevelFeature.PigController, Pig.Controller),
        (LevelFeature.PigReadability, Readability.Pig),
        (LevelFeature.RunScore, RunScore.Build),
        (LevelFeature.WeaponSlots, WeaponSlots.Build),
        (LevelFeature.Devils, Devils.Build),
        (LevelFeature.Drops, Drops.Build),
        (LevelFeature.Camera, CameraRig.Build),
        (LevelFeature.BuildMode, BuildMode.Build),
        (LevelFeature.Feedback, Feedback.Build),
        (LevelFeature.Mission, Mission.Build),
        (LevelFeature.PlayControls, PlayControls.Build),
        (LevelFeature.Flow, LevelFlow.Build),
    ];

    public static void Build(Game game) => Build(game, static _ => true);

    /// <summary>
    /// The level with only the features <paramref name="include"/> keeps, still in the level's order (tests
    /// leave features out this way rather than rebuilding them). A kept feature that needs the part of one
    /// left out names it when it asks for it.
    /// </summary>
    public static BuildContext Build(Game game, Func<LevelFeature, bool> include)
    {
        var ctx = new BuildContext(game);
        foreach (var (feature, build) in Features)
            if (include(feature)) build(ctx);
        return ctx;
    }
}
