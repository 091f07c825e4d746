using PigSiege.Content.Level;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// The game's level for the pig's own tests: the level's features less those that neither move, hurt nor
/// heal the pig, with the waves switched off so that nothing comes at the pig but what a test sends. The
/// map's level (which places the pig and picks its idle sound) is set before anything starts.
/// </summary>
public static class PigLevel
{
    public static readonly LevelFeature[] Unused =
        [LevelFeature.Lights, LevelFeature.HudReadability, LevelFeature.PausePanel, LevelFeature.PigReadability, LevelFeature.Devils,
         LevelFeature.Feedback, LevelFeature.Mission, LevelFeature.Flow];

    public static TestLevel Of(int mapLevel = 1, int joystickColourLevel = 0, int seed = 1)
    {
        var level = TestLevel.OfGame(seed, leaveOut: Unused);
        level.Spawner.Enabled = false;
        level.Difficulty.level = mapLevel;
        level.Difficulty.joystickcolorlevel = joystickColourLevel;
        return level;
    }

    /// <summary>The level after the pig has been placed and has landed on the ground.</summary>
    public static TestLevel Landed(int mapLevel = 1, int seed = 1)
    {
        var level = Of(mapLevel, seed: seed);
        level.Host.Seconds(1);
        return level;
    }
}
