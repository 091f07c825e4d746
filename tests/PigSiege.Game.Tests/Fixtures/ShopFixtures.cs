using PigSiege.Content.Menu;
using PigSiege.Frame;
using PigSiege.Shop;

namespace PigSiege.Tests.Fixtures;

/// <summary>The real menu with a coin balance set before it starts, and the shop's parts by name.</summary>
public sealed class ShopRun : IDisposable
{
    public readonly MenuRun Menu;

    public ShopRun(int money = 0, Action<Engine.Core.Game>? before = null)
    {
        Menu = new MenuRun(before: g =>
        {
            g.CheckedPrefs.SetInt(PrefKeys.Money, money);
            before?.Invoke(g);
        });
    }

    public Engine.Core.Game Game => Menu.Game;
    public HeadlessHost Host => Menu.Host;
    public int Money => Game.Prefs.GetInt(PrefKeys.Money);
    public SceneObject Display => Game.Need(Names.MainCharacter);
    /// <summary>The model on display: the first child of "maincharacter".</summary>
    public SceneObject Shown => Display.Child(0);
    public SceneObject Panel => Game.Need(ShopPanel.PanelName);

    public void Open()
    {
        Assert.True(Menu.Button(ShopPanel.ButtonName).Click());
        Host.Frames(2);
    }

    public SceneObject EntryObject(int i) => Game.Need("Image " + ShopSkins.All[i].Name);
    public ShopList Entry(int i) => EntryObject(i).Need<ShopList>();
    public SceneObject PriceTag(int i) => EntryObject(i).Child(1);

    /// <summary>Calls the purchase handler of skin <paramref name="i"/>, as its button does.</summary>
    public void Buy(int i)
    {
        var e = Entry(i);
        Action handler = i switch { 0 => e.SkaterPig, 1 => e.FireFighterPig, 2 => e.MilkyPig, 3 => e.WaterPig, _ => e.FlashPig };
        handler();
    }

    public static string CloneName(int i) => ShopSkins.All[i].Name + "(Clone)";

    public void Dispose() => Menu.Dispose();
}
