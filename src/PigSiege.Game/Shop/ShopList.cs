using System.Collections;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Shop;

/// <summary>
/// One entry of the skin shop: buys its skin with "money" and puts it on display under "maincharacter".
/// The entry's child at index 1 is its price tag, shown while the skin is not owned.
/// </summary>
public class ShopList : Component
{
    public SceneObject? item;
    public SceneObject? nomoney1;
    public bool purchased;
    public bool equipped;
    public int price;
    public int number;

    public const float NoMoneySeconds = 2f;

    protected override void OnStarted()
    {
        // The prices are the game's, whatever was stored before.
        foreach (var skin in ShopSkins.All) Game.CheckedPrefs.SetInt(skin.PriceKey, skin.Price);
    }

    protected override void OnStep()
    {
        var display = Need(Names.MainCharacter);
        // Every step, for every entry: compared in place rather than by making the copy's name.
        equipped = Engine.Core.Game.IsCopyName(FirstChild(display).Name, this.Required(item, nameof(item)).Name);
        Input.Of(Game).CursorVisible = true;
    }

    /// <summary>Puts the skin on display, when it is owned and not already shown.</summary>
    public void Onclick()
    {
        if (!purchased || equipped) return;
        var display = Need(Names.MainCharacter);
        Destroy(FirstChild(display));
        var skin = Instantiate(this.Required(item, nameof(item)));
        skin.Transform.Position = Need(Names.Location).Transform.Position;
        skin.Transform.LocalScale = System.Numerics.Vector3.One;
        skin.Need<BoxCollider>().Enabled = true;
        skin.Need<RotateCharacter>().Enabled = true;
        skin.Transform.SetParent(display.Transform);
        // The display's first child is the model on show: a skin brought back from the level sits before
        // the menu's own hidden one, and the new skin takes that place at once.
        skin.Transform.SetAsFirstSibling();
        equipped = true;
    }

    public void SkaterPig() => Buy(ShopSkins.Skater);
    public void FireFighterPig() => Buy(ShopSkins.FireFighter);
    public void MilkyPig() => Buy(ShopSkins.Milky);
    public void WaterPig() => Buy(ShopSkins.Water);
    public void FlashPig() => Buy(ShopSkins.Flash);

    private void Buy(ShopSkin skin)
    {
        if (purchased) return;
        var prefs = Game.Prefs;
        int cost = prefs.GetInt(skin.PriceKey);
        if (prefs.GetInt(PrefKeys.Money) >= cost)
        {
            if (Name.Contains(Names.Image, StringComparison.Ordinal)) PriceTag(Object).SetActive(false);
            Game.CheckedPrefs.SetInt(PrefKeys.Money, prefs.GetInt(PrefKeys.Money) - prefs.GetInt(skin.PriceKey));
            purchased = true;
            Onclick();
            Game.CheckedPrefs.SetInt(skin.OwnedKey, 1);
        }
        else StartRoutine(nomoney());
    }

    public IEnumerator nomoney()
    {
        var notice = this.Required(nomoney1, nameof(nomoney1));
        notice.SetActive(true);
        yield return Wait.Seconds(NoMoneySeconds);
        notice.SetActive(false);
    }

    internal static SceneObject FirstChild(SceneObject o) =>
        o.ChildCount > 0 ? o.Child(0) : throw new MissingContentException($"not found: a child of {o}");

    internal static SceneObject PriceTag(SceneObject entry) =>
        entry.ChildCount > 1 ? entry.Child(1) : throw new MissingContentException($"not found: the price tag (child 1) of {entry}");
}
