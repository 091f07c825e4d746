using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>Marks an item's picture in a slot of the inventory tab with the item it shows.</summary>
public class ItemPicture : Component
{
    public string item = "";
}
