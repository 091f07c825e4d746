using System.Numerics;

namespace PigSiege.Engine.Tests.UI;

/// <summary>Builds interface trees on a 1280 x 720 screen, where one canvas unit is one pixel.</summary>
internal static class UiFixture
{
    public static SceneObject Canvas(Game game, string name = "Canvas") =>
        game.CreateObject(name).Add<Canvas>().Object;

    /// <summary>An element whose bottom-left corner is at <paramref name="min"/> in canvas units (y up).</summary>
    public static SceneObject Element(Game game, SceneObject parent, string name, Vector2 min, Vector2 size)
    {
        var o = game.CreateObject(name, parent);
        o.Add<UiRect>(r => r.Place(Vector2.Zero, min, size));
        return o;
    }

    public static Button Button(Game game, SceneObject parent, string name, Vector2 min, Vector2 size)
    {
        var o = Element(game, parent, name, min, size);
        o.Add<Image>();
        return o.Add<Button>();
    }

    /// <summary>A screen pixel (y down) inside the canvas point (y up).</summary>
    public static Vector2 Px(float x, float yUp) => new(x, 720 - yUp);

    public static void Click(HeadlessHost host, Vector2 at) => Click(host, at, at);

    public static void Click(HeadlessHost host, Vector2 down, Vector2 up)
    {
        var input = host.Game.Input();
        input.SetPointerPosition(down);
        input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        input.SetPointerPosition(up);
        input.SetPointerButton(PointerButton.Left, false);
        host.Frame();
    }
}
