using PigSiege.Engine;

namespace PigSiege.Frame;

/// <summary>Esc or a gamepad's east button leave a scene that has no menu of its own for the main menu.</summary>
public class MenuKey : Component
{
    protected override void OnFrame()
    {
        var input = Input.Of(Game);
        if (input.GetKeyDown(Key.Escape) || Controls.ControlSettings.Of(Game).Bindings.Down(input, Controls.PlayAction.MenuBack))
            Game.Scenes.Load(SceneNames.MenuPath);
    }
}
