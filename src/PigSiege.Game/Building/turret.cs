#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Building;

/// <summary>The turret slot: shows the turret stock and cancels build mode.</summary>
public class turret : Component
{
    public int wallscount;
    public Label? text;
    public SceneObject? button;

    protected override void OnStep()
    {
        if (wallscount >= 1) this.Required(text, nameof(text)).SetNumber(wallscount);
    }

    /// <summary>Cancels build mode and hides the cancel control.</summary>
    public void Onclick()
    {
        wall.CancelBuildMode(Game);
        this.Required(button, nameof(button)).SetActive(false);
    }
}
