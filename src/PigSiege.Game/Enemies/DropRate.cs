using System.Globalization;
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Enemies;

/// <summary>
/// The level's drop table on "DropRate": one weighted draw per dying zombie. The weights and the
/// templates are content; the code keeps no table of its own.
/// </summary>
public class DropRate : Component
{
    public SceneObject?[] items = [];
    public int[] table2 = [];
    public int helper;
    public int total2;
    public int randomNumber2;
    public bool canspawnallguns;

    public const string LogPrefix = "You got: ";
    /// <summary>On this map level the first entry leaves the table after the first draw.</summary>
    public const int FirstEntryDroppedLevel = 2;

    /// <summary>One draw and at most one drop, placed at the first zombie the tag lookup returns, at the pig's height.</summary>
    public void ZombieDrop()
    {
        var at = NeedWithTag(Tags.Enemy);
        AddUpWeights();
        randomNumber2 = total2 > 0 ? Game.Random.Range(0, total2 - 1) : 0;
        DropFor(at);
    }

    /// <summary>The same draw with its random number given, for checking the walk against known draws.</summary>
    public void ZombieDrop(int draw)
    {
        var at = NeedWithTag(Tags.Enemy);
        AddUpWeights();
        randomNumber2 = draw;
        DropFor(at);
    }

    private void AddUpWeights()
    {
        foreach (int w in table2) total2 += w;
    }

    private void DropFor(SceneObject at)
    {
        // After this call's total and draw, so the first drop of the level still draws over the old total.
        if (Need(Names.Spawners).Need<Difficulty>().level == FirstEntryDroppedLevel && table2.Length > 0) table2[0] = 0;
        int chosen = Walk(table2, ref randomNumber2);
        if (chosen < 0) return;
        Game.Log.Info(LogPrefix + table2[chosen].ToString(CultureInfo.InvariantCulture));
        if ((uint)chosen >= (uint)items.Length || items[chosen] is not { IsDestroyed: false } template)
            throw new MissingContentException($"not found: DropRate.items[{chosen}] on {Object} (it holds {items.Length})");
        var drop = Instantiate(template, at.Transform.Position, Quaternion.Identity);
        var p = at.Transform.Position;
        drop.Transform.Position = new Vector3(p.X, NeedWithTag(Tags.Character).Transform.Position.Y, p.Z);
        helper += 1;
    }

    /// <summary>
    /// The walk from index 0: an entry whose weight is at least what is left of the draw is chosen,
    /// otherwise its weight comes off the draw. Returns -1 when the walk ends without a choice.
    /// </summary>
    public static int Walk(int[] weights, ref int draw)
    {
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] >= draw) return i;
            draw -= weights[i];
        }
        return -1;
    }
}
