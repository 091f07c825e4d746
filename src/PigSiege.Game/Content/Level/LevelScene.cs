using PigSiege.Content.Maps;
using PigSiege.Engine;

namespace PigSiege.Content.Level;

/// <summary>
/// The level, "Scenes/test", as the ordered list of its features. The order is part of the behaviour:
/// objects start, and components run each frame, in the order they are made.
/// </summary>
public static class LevelScene
{
    public static void Build(Game game)
    {
        var ctx = new BuildContext(game);
        World.Build(ctx);
        Lights.Build(ctx);
        MapSlot.Build(ctx);
        SoundHolders.Build(ctx);
        Hud.Build(ctx);
        Readability.Hud(ctx);
        EndPanel.Build(ctx);
        PausePanel.Build(ctx);
        Pig.Body(ctx);
        GunMount.Build(ctx);
        Pig.Controller(ctx);
        Readability.Pig(ctx);
        RunScore.Build(ctx);
        WeaponSlots.Build(ctx);
        Devils.Build(ctx);
        Drops.Build(ctx);
        CameraRig.Build(ctx);
        BuildMode.Build(ctx);
        Feedback.Build(ctx);
        Mission.Build(ctx);
        PlayControls.Build(ctx);
        LevelFlow.Build(ctx);
    }
}
