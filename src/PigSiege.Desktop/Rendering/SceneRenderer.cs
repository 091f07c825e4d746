using System.Numerics;
using PigSiege.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PigSiege.Desktop.Rendering;

/// <summary>
/// Draws the running game's scene. GPU resources are made in the constructor and freed in <see cref="Dispose"/>,
/// both on the main thread while the window is open.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private Mesh _cube;
    private Material _material;

    public SceneRenderer()
    {
        _shader = new LitShader();
        _cube = Raylib.GenMeshCube(1, 1, 1);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public static readonly Color Sky = new(146, 190, 226, 255);

    public Camera3D Camera { get; private set; }

    public void Draw(Game game)
    {
        Camera = OverviewCamera();
        Raylib.ClearBackground(Sky);
        _shader.SetLight(RaylibSpace.Direction(new Vector3(-0.4f, -1f, 0.55f)), new Vector3(0.85f, 0.82f, 0.75f), new Vector3(0.35f, 0.38f, 0.45f));
        _shader.SetView(Camera.Position, new Vector3(Sky.R, Sky.G, Sky.B) / 255f, 0.025f);
        Raylib.BeginMode3D(Camera);
        Raylib.DrawGrid(40, 1f);
        foreach (var o in game.AllObjects())
        {
            if (!o.IsLive) continue;
            var t = o.Transform;
            var model = RaylibSpace.Model(t.Position, t.Rotation, t.LossyScale);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorOf(o.Name);
            Raylib.DrawMesh(_cube, _material, model);
        }
        Raylib.EndMode3D();
    }

    /// <summary>Until the scene has cameras: a view from behind and above the origin, along +z.</summary>
    private static Camera3D OverviewCamera() => new()
    {
        Position = RaylibSpace.Point(new Vector3(0, 12, -15)),
        Target = RaylibSpace.Point(new Vector3(0, 0, 1)),
        Up = RaylibSpace.Direction(Vector3.UnitY),
        FovY = 50,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>A stable colour per name, so placeholder objects can be told apart.</summary>
    private static Color ColorOf(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        return Raylib.ColorFromHSV(h % 360, 0.55f, 0.9f);
    }

    public void Dispose()
    {
        // The material's shader belongs to LitShader; detach it so unloading the material leaves it alone.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = null };
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadMesh(_cube);
        _shader.Dispose();
    }
}
