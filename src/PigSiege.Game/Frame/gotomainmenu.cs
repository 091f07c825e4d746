#pragma warning disable CS8981 // the game's content names these components in lower case
using PigSiege.Engine;
using PigSiege.Services;

namespace PigSiege.Frame;

/// <summary>The level's return-to-menu button: the rewarded ad (when one is loaded), the menu, and "Destroymap" := 1.</summary>
public class gotomainmenu : Component
{
    public admanager? rewad;

    public void Gotomainmenu()
    {
        this.Required(rewad, nameof(rewad)).ShowRewardedAd();
        Game.Scenes.Load(SceneNames.MenuPath);
        Game.Prefs.SetInt(PrefKeys.DestroyMap, 1);
    }
}
