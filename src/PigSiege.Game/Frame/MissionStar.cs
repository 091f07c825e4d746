using PigSiege.Engine;

namespace PigSiege.Frame;

/// <summary>On the map 2 button: a star, shown once the mission has been completed in any run.</summary>
public class MissionStar : Component
{
    public SceneObject? star;

    protected override void OnStarted() =>
        this.Required(star, nameof(star)).SetActive(Game.Prefs.GetInt(PrefKeys.MissionComplete) == 1);
}
