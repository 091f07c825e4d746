using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Enemies;

/// <summary>The HUD's money label: the saved coins, every frame.</summary>
public class Moneythings : Component
{
    public Label? moneytxt;

    protected override void OnFrame() =>
        this.Required(moneytxt, nameof(moneytxt)).SetNumber(Game.CheckedPrefs.GetInt(PrefKeys.Money));
}
