#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>Fills the empty slot picture from the "spike" holder's picture when a spike passes through.</summary>
public class guns : Component, ITriggerListener
{
    public void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Spike) return;
        var slot = NeedWithTag(Tags.Slots).Need<Image>();
        if (slot.sprite is null) slot.sprite = NeedWithTag(Tags.Spike).Need<Image>().sprite;
    }
}
