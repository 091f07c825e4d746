using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>Keeps its object facing the main camera.</summary>
public class Billboard : Component
{
    protected override void OnFrame()
    {
        var cam = Camera.Main(Game) ?? throw new MissingContentException("not found: main camera");
        Transform.LookAt(cam.Transform.Position);
    }
}
