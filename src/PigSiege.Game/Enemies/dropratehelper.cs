#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>Clears the drop table's draw state every frame once something has dropped.</summary>
public class dropratehelper : Component
{
    public DropRate? dr;

    protected override void OnFrame()
    {
        var table = this.Required(dr, nameof(dr));
        if (table.helper <= 0) return;
        table.total2 = 0;
        table.randomNumber2 = 0;
    }
}
