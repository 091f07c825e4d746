using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>The shop panel's words that follow its entries: which skin is on show or owned, and the tester's own balance.</summary>
public class ShopView : Component
{
    public ShopList?[] entries = [];
    public Label?[] states = [];
    public Tester? tester;
    public Label? testerBalance;
    public Label? testerCaption;

    public const string OnShow = "ON SHOW", Owned = "OWNED";
    public const string TesterForSale = "TESTER PIG  500 EACH", TesterOwned = "TESTER PIG";

    /// <summary>
    /// A skin back from the level is a copy of the entry's copy ("skaterpig(Clone)(Clone)"): the entry does
    /// not count it as equipped (pressing it shows a fresh one), but the player sees that skin on show.
    /// </summary>
    private bool BroughtBack(ShopList e)
    {
        if (e.item is null || Find(Frame.Names.MainCharacter) is not { ChildCount: > 0 } display) return false;
        var shown = display.Child(0).Name;
        return shown.StartsWith(e.item.Name, StringComparison.Ordinal) && shown.AsSpan(e.item.Name.Length).StartsWith("(Clone)(Clone)", StringComparison.Ordinal);
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < entries.Length && i < states.Length; i++)
        {
            if (entries[i] is not { } e || states[i] is not { } l) continue;
            l.text = e.equipped || BroughtBack(e) ? OnShow : e.purchased ? Owned : "";
        }
        if (tester is null) return;
        // Owned, the row names the pig and says so; its balance no longer buys anything and is not shown.
        if (testerCaption is not null) testerCaption.text = tester.Owned ? TesterOwned : TesterForSale;
        if (testerBalance is not null)
        {
            if (tester.Owned) testerBalance.text = "";
            else testerBalance.SetNumber(tester.purchased);
        }
    }
}
