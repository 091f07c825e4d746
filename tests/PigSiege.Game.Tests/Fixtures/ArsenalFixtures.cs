using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// The game's level for the gun and pickup tests, with the spawner off: nothing but the test's shots,
/// touches and switches changes ammunition, slots or guns.
/// </summary>
internal static class ArsenalLevel
{
    public static TestLevel Quiet(int seed = 1)
    {
        var level = TestLevel.OfGame(seed);
        level.Spawner.Enabled = false;
        return level;
    }
}
