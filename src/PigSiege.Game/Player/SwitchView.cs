using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>A test component: three on-screen buttons, each showing one of three cameras.</summary>
public class SwitchView : Component, IInterfaceListener
{
    public Camera? mainCam, subCam01, subCam02;
    /// <summary>Top-left of the first button and the size of each, as fractions of the screen.</summary>
    public Vector2 pos, size;

    public static readonly string[] Labels = ["Camera01", "Camera02", "Camera03"];
    public const float ButtonSpacing = 200;

    public void OnInterface(ImmediateGui gui)
    {
        var screen = Screen.Of(Game);
        float w = screen.Width, h = screen.Height;
        for (int i = 0; i < Labels.Length; i++)
        {
            var rect = new Rect(pos.X * w + ButtonSpacing * i, pos.Y * h, size.X * w, size.Y * h);
            if (!gui.Button(rect, Labels[i])) continue;
            DisableCam();
            var cam = i switch { 0 => mainCam, 1 => subCam01, _ => subCam02 };
            this.Required(cam, Labels[i]).Enabled = true;
        }
    }

    public void DisableCam()
    {
        this.Required(mainCam, nameof(mainCam)).Enabled = false;
        this.Required(subCam01, nameof(subCam01)).Enabled = false;
        this.Required(subCam02, nameof(subCam02)).Enabled = false;
    }
}
