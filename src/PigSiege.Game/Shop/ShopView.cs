using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>The shop panel's words that follow its entries: which skin is on show or owned, and the tester's own balance.</summary>
public class ShopView : Component
{
    public ShopList?[] entries = [];
    public Label?[] states = [];
    public Tester? tester;
    public Label? testerBalance;

    public const string OnShow = "ON SHOW", Owned = "OWNED";

    protected override void OnFrame()
    {
        for (int i = 0; i < entries.Length && i < states.Length; i++)
        {
            if (entries[i] is not { } e || states[i] is not { } l) continue;
            l.text = e.equipped ? OnShow : e.purchased ? Owned : "";
        }
        if (tester is not null && testerBalance is not null) testerBalance.SetNumber(tester.purchased);
    }
}
