using System.Numerics;
using PigSiege.Desktop;
using PigSiege.Desktop.Rendering;

namespace PigSiege.Tests.Desktop;

public class CameraProjectionTests
{
    // The raylib camera made from the engine's camera must put every world point on the same pixel as
    // the engine's own projection, which the game uses for aiming, picking and screen-space bars.
    [Theory]
    [InlineData(55, 0, 60, 1280, 720)]
    [InlineData(55, -90, 50, 1280, 720)]
    [InlineData(20, 135, 75, 800, 600)]
    [InlineData(-10, 30, 40, 720, 1280)]
    public void RaylibViewPutsPointsWhereTheEngineCameraDoes(float pitch, float yaw, float fov, int width, int height)
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        game.Screen().Resize(width, height);
        var o = game.CreateObject("Main Camera");
        o.Transform.Position = new Vector3(12, 150, -105);
        o.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        var cam = o.Add<Camera>(c => c.fieldOfView = fov);
        var view = SceneRenderer.ToRaylib(cam);
        var rng = new Random(3);
        int checkedPoints = 0;
        for (int i = 0; i < 200; i++)
        {
            var viewport = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), 5 + (float)rng.NextDouble() * 300);
            var world = cam.ViewportToWorldPoint(viewport);
            var want = cam.WorldToScreenPoint(world);
            var got = Raylib_cs.Raylib.GetWorldToScreenEx(RaylibSpace.Point(world), view, width, height);
            Assert.True(Vector2.Distance(new Vector2(want.X, want.Y), got) < 0.05f * MathF.Max(1, want.Z / 50),
                $"point {world}: engine {want}, raylib {got}");
            checkedPoints++;
        }
        Assert.Equal(200, checkedPoints);
    }
}
