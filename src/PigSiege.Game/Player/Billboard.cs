using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>Keeps its object facing the main camera.</summary>
public class Billboard : Component
{
    protected override void OnFrame()
    {
        var cam = Camera.NeedMain(Game);
        Transform.LookAt(cam.Transform.Position);
    }
}
