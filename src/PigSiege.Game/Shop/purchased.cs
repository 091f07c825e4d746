#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Shop;

/// <summary>The shop screen: marks the owned entries when it opens and shows the balance.</summary>
public class purchased : Component
{
    /// <summary>The five entries, in the order of <see cref="ShopSkins.All"/>.</summary>
    public SceneObject?[] items = [];
    public SceneObject?[] objects = [];
    public Label? moneytxt;

    protected override void OnCreated()
    {
        Input.Of(Game).CursorVisible = true;
        for (int i = 0; i < ShopSkins.All.Length; i++)
        {
            if (Game.Prefs.GetInt(ShopSkins.All[i].OwnedKey) != 1) continue;
            var entry = i < items.Length ? items[i] : null;
            if (entry is null || entry.IsDestroyed) throw new MissingContentException($"not found: purchased.items[{i}] on {Object}");
            entry.Need<ShopList>().purchased = true;
            ShopList.PriceTag(entry).SetActive(false);
        }
    }

    protected override void OnStep() => this.Required(moneytxt, nameof(moneytxt)).SetNumber(Game.Prefs.GetInt(PrefKeys.Money));
}
