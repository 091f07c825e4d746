using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Frame;

/// <summary>
/// The main menu's buttons: play, back to the menu, quit, and the gun-rotation toggle, whose mode is
/// shown by the check mark and stored under "number" every frame.
/// </summary>
public class MainMenu : Component
{
    /// <summary>0 turns only the gun, 1 turns the whole pig.</summary>
    public int number;
    public SceneObject? checkboximggunrotation;

    public static readonly Vector3 BackgroundPosition = new(202, 1686, 100);
    public static readonly Vector3 BackgroundScale = new(5.1f, 5.2f, 2f);

    protected override void OnStarted() => number = Game.Prefs.GetInt(PrefKeys.RotationMode);

    protected override void OnFrame()
    {
        var background = Need(Names.Background);
        background.Transform.LocalPosition = BackgroundPosition;
        background.Transform.LocalScale = BackgroundScale;
        if (number == 0)
        {
            this.Required(checkboximggunrotation, nameof(checkboximggunrotation)).SetActive(true);
            Game.Prefs.SetInt(PrefKeys.RotationMode, 0);
        }
        if (number == 1)
        {
            this.Required(checkboximggunrotation, nameof(checkboximggunrotation)).SetActive(false);
            Game.Prefs.SetInt(PrefKeys.RotationMode, 1);
        }
    }

    public void PlayGame() => Game.Scenes.Load(SceneNames.LevelPath);

    public void Gotomainmenu() => Game.Scenes.Load(SceneNames.MenuPath);

    public void QuitGame() => Game.Quit();

    public void WeaponRotation()
    {
        number++;
        if (number > 1) number = 0;
    }
}
