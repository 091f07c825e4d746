#pragma warning disable CS8981 // the game's content names this component in lower case
using System.Collections;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Enemies;

/// <summary>
/// A money box thrown out by a dying devil: it passes through everything for half a second, then is
/// solid, stops where it meets the ground and turns there until the pig takes its coins.
/// </summary>
public class moneybox : Component, IContactListener
{
    public bool enablemoneytrigger;

    public const float PassThroughSeconds = 0.5f;
    public const int MinCoins = 8;
    public const int MaxCoins = 24;

    protected override void OnStarted() => StartRoutine(BecomeSolid());

    private IEnumerator BecomeSolid()
    {
        yield return Wait.Seconds(PassThroughSeconds);
        Need<BoxCollider>().isTrigger = false;
    }

    public void OnContactBegin(Contact contact)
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
        Game.CheckedPrefs.SetInt(PrefKeys.Money, pig.money);
        Destroy(Object);
    }
}
