using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>
/// The parked skin copies: top-level objects with an enabled <see cref="dontdestroyintestscene"/>.
/// A new one replaces any left from an earlier run, so persistent copies cannot pile up run after run.
/// </summary>
public static class ParkedCopies
{
    public static int Count(Game game)
    {
        int n = 0;
        foreach (var d in game.FindAll<dontdestroyintestscene>())
            if (IsParked(d)) n++;
        return n;
    }

    public static void RemoveAll(Game game)
    {
        foreach (var d in game.FindAll<dontdestroyintestscene>())
            if (IsParked(d)) game.Destroy(d.Object);
    }

    private static bool IsParked(dontdestroyintestscene d) => d.Enabled && d.Object.Parent is null && !d.Object.IsDestroyed;
}
