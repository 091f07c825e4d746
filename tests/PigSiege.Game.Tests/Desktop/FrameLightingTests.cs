/*
 * Checks what the desktop renderer takes from a scene before it draws: the sun, ambient, fog and
 * point lights that FrameLighting.Gather collects, the camera that SceneRenderer.ViewCamera picks,
 * and the haze density from SceneRenderer.HazeAt. The scene tests build objects in a HeadlessHost
 * game and hand game.Rendering() to the code under test; the lighting ones run a frame first.
 * Expected positions and directions have Z negated, because Raylib space mirrors that axis of the
 * engine's space.
 */
using System.Numerics;
using PigSiege.Desktop;
using PigSiege.Desktop.Rendering;

namespace PigSiege.Tests.Desktop;

public class FrameLightingTests
{
    /// <summary>
    /// Puts the light on an object of its own, so a test can aim or disable the returned component
    /// without moving another light.
    /// </summary>
    private static Light AddLight(PigSiege.Engine.Core.Game game, string name, LightKind kind, Vector3 position, Color color, float intensity = 1, float range = 10)
    {
        var o = game.CreateObject(name);
        o.Transform.Position = position;
        return o.Add<Light>(l => { l.kind = kind; l.color = color; l.intensity = intensity; l.range = range; });
    }

    [Fact]
    public void FirstEnabledSunAndUpToFourPointLightsInRaylibSpace()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var off = AddLight(game, "Off Sun", LightKind.Directional, Vector3.Zero, Color.Red);
        off.Enabled = false;
        var sun = AddLight(game, "Sun", LightKind.Directional, Vector3.Zero, new Color(1, 0.5f, 0.25f), intensity: 2);
        // Looking straight along +x, then down a little.
        sun.Transform.Rotation = MathX.Euler(new Vector3(30, 90, 0));
        AddLight(game, "Second Sun", LightKind.Directional, Vector3.Zero, Color.Green);
        // X and range both carry the lamp's index, so a gathered slot shows which lamp filled it.
        for (int i = 0; i < 6; i++) AddLight(game, "Lamp " + i, LightKind.Point, new Vector3(i, 1, 5), Color.White, intensity: 0.5f, range: i);
        game.CreateObject("Env").Add<SceneLighting>(s => s.ambient = new Color(0.1f, 0.2f, 0.3f));
        host.Frames(1);

        var light = new FrameLighting();
        light.Gather(game.Rendering(), new Color(0.5f, 0.6f, 0.7f), new Vector3(1, 2, 3));

        // Intensity is multiplied into the colour: (1, 0.5, 0.25) times 2. Red or green here would
        // mean the disabled sun or the second one was taken.
        Assert.Equal(new Vector3(2, 1, 0.5f), light.SunColor);
        var forward = sun.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(forward.X, forward.Y, -forward.Z), light.SunDirection) < 1e-5f);
        // Pitch 30 and yaw 90 give a forward of about (0.866, -0.5, 0), which clears the 0.8
        // bound.
        Assert.True(light.SunDirection.X > 0.8f && light.SunDirection.Y < 0);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), light.Ambient);
        Assert.Equal(new Vector3(0.5f, 0.6f, 0.7f), light.FogColor);
        Assert.Equal(LitShader.MaxPointLights, light.PointCount);
        Assert.Equal(new Vector3(2, 1, -5), light.PointPositions[2]);
        Assert.Equal(new Vector3(0.5f), light.PointColors[0]);
        // A zero range would divide by zero in the shader.
        Assert.Equal(0.01f, light.PointRanges[0]);
        Assert.Equal(3f, light.PointRanges[3]);
    }

    [Fact]
    public void WithoutLightsTheDefaultSunShines()
    {
        using var host = new HeadlessHost();
        host.Frames(1);
        // Starts with a stale count, so the zero below shows that Gather resets it between frames.
        var light = new FrameLighting { PointCount = 3 };
        light.Gather(host.Game.Rendering(), Color.White, Vector3.Zero);
        Assert.Equal(0, light.PointCount);
        Assert.Equal(RaylibSpace.Direction(FrameLighting.DefaultSunDirection), light.SunDirection);
        Assert.Equal(FrameLighting.DefaultSunColor, light.SunColor);
        Assert.Equal(new Vector3(RenderWorld.DefaultAmbient.R, RenderWorld.DefaultAmbient.G, RenderWorld.DefaultAmbient.B), light.Ambient);
    }

    [Fact]
    public void TheCameraDrawnLastIsTheOneSeen()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var scratch = new List<Camera>();
        Assert.Null(SceneRenderer.ViewCamera(game.Rendering(), scratch));
        var high = game.CreateObject("High").Add<Camera>(c => c.depth = 5);
        var main = game.CreateObject("Main Camera").Add<Camera>(c => c.depth = 0);
        main.Object.Tag = Camera.MainCameraTag;
        game.CreateObject("Low").Add<Camera>(c => c.depth = -3);
        // The greatest depth wins, 5 over 0 and -3, even though another camera carries the main
        // tag.
        Assert.Same(high, SceneRenderer.ViewCamera(game.Rendering(), scratch));
        high.Enabled = false;
        Assert.Same(main, SceneRenderer.ViewCamera(game.Rendering(), scratch));
    }

    [Theory]
    [InlineData(1500f)]
    [InlineData(120f)]
    public void HazeIsAboutHalfAtTheFarPlane(float far)
    {
        // The fog is 1 - exp(-(d * far)^2), so one half needs d * far near 0.833. The density must
        // therefore shrink as the far plane grows: about 0.0069 at 120.
        float d = SceneRenderer.HazeAt(far);
        float fog = 1 - MathF.Exp(-d * d * far * far);
        Assert.InRange(fog, 0.45f, 0.55f);
    }
}
