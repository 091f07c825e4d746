using System.Collections;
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

/// <summary>Clears the drop table's draw state every frame once something has dropped.</summary>
public class dropratehelper : Component
{
    public DropRate? dr;

    protected override void OnFrame()
    {
        var table = this.Required(dr, nameof(dr));
        if (table.helper <= 0) return;
        table.total2 = 0;
        table.randomNumber2 = 0;
    }
}

/// <summary>
/// A money box thrown out by a dying devil: it passes through everything for half a second, then is
/// solid, stops where it meets the ground and turns there until the pig takes its coins.
/// </summary>
public class moneybox : Component
{
    public bool enablemoneytrigger;

    public const float PassThroughSeconds = 0.5f;
    public const int MinCoins = 8;
    public const int MaxCoins = 24;
    public const string MoneyKey = "money";

    protected override void OnStarted() => StartRoutine(BecomeSolid());

    private IEnumerator BecomeSolid()
    {
        yield return Wait.Seconds(PassThroughSeconds);
        Need<BoxCollider>().isTrigger = false;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Tag == Tags.Character) Collect(Game.Random.Range(MinCoins, MaxCoins));
        else if (contact.Tag == Tags.Ground)
        {
            Need<RigidBody>().isKinematic = true;
            Need<ClipPlayer>().Play();
        }
    }

    /// <summary>The pig takes <paramref name="coins"/>: into its money and the saved money, and the box is gone.</summary>
    public void Collect(int coins)
    {
        Need(Names.Moneybox).Need<SoundSource>().Play();
        var pig = NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        pig.money += coins;
        Game.CheckedPrefs.SetInt(MoneyKey, pig.money);
        Destroy(Object);
    }
}

/// <summary>On each devil: its flag tells that the devil died and threw its box.</summary>
public class Money : Component
{
    public SceneObject? moneybox;
    public bool deadanddrop;

    protected override void OnStarted()
    {
        if (!deadanddrop) return;
        Game.Log.Info("moneybox!");
        deadanddrop = false;
    }
}

/// <summary>The HUD's money label: the saved coins, every frame.</summary>
public class Moneythings : Component
{
    public Label? moneytxt;

    protected override void OnFrame() =>
        this.Required(moneytxt, nameof(moneytxt)).SetNumber(Game.CheckedPrefs.GetInt(moneybox.MoneyKey));
}

/// <summary>A marker set when a coin passes through its zone; nothing reads it.</summary>
public class EnemyBool : Component
{
    public bool spawnEnemy;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag == Tags.Coin) spawnEnemy = true;
    }
}

/// <summary>The same marker, with a log line.</summary>
public class EnemySpawning : Component
{
    public bool spawnEnemy;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Coin) return;
        spawnEnemy = true;
        Game.Log.Info("Labas");
    }
}
