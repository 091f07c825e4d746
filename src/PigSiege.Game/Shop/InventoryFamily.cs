using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>An item description: a name, what it shows, and its cost.</summary>
public sealed class Items
{
    public string name = "";
    public SceneObject? myobject;
    public int Cost;
}

/// <summary>One tile of an item list.</summary>
public sealed class Lists
{
    public Label? text;
    public Button? yourButton;
    public int money1;
    public SceneObject? head;
    public SceneObject? Bobject;
    public bool Bought;
    public bool EnableBuy = true;
}

/// <summary>A record of three whole numbers and a name.</summary>
public sealed class TestListData(int x, int y, int z, string ourName)
{
    public int x = x;
    public int y = y;
    public int z = z;
    public string ourName = ourName;
}
