using System.Numerics;
using PigSiege.Engine;
using Raylib_cs;
using Camera = PigSiege.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace PigSiege.Desktop.Rendering;

/// <summary>
/// Draws the world of the running game through its main camera: mesh renderers lit by the sun, the
/// ambient light and a few point lights, then sprites, see-through meshes from far to near, particles, and
/// world-space canvases (health bars). GPU resources are made in the constructor and freed in
/// <see cref="Dispose"/>, both on the main thread while the window is open. A frame allocates nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly int ShapeCount = Enum.GetValues<Shape>().Length;

    private readonly PrimitiveMeshes _meshes;
    private readonly LitShader _shader;
    // One batch per shape for lit and one for unlit meshes, and one per shape for see-through ones drawn singly.
    private readonly InstanceBatch[] _litBatches, _unlitBatches, _single;
    // Stands in when the driver refuses the shader: one mesh at a time, unlit.
    private Material _fallback;
    private readonly Texture2D _particle;
    private readonly FrameLighting _light = new();
    private readonly List<(float Distance, MeshRenderer Renderer)> _seeThrough = new();
    private readonly List<(float Distance, MeshRenderer Renderer)> _onTop = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly BackdropTextures _backdrops = new();
    private readonly List<Camera> _cameras = new();
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<SpriteRenderer> BySortingOrder = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);
    private bool _warnedNoRenderers;

    public SceneRenderer(DriverClock? clock = null)
    {
        Clock = clock ?? new DriverClock();
        _meshes = new PrimitiveMeshes();
        _shader = new LitShader();
        _fallback = Raylib.LoadMaterialDefault();
        _litBatches = new InstanceBatch[ShapeCount];
        _unlitBatches = new InstanceBatch[ShapeCount];
        _single = new InstanceBatch[ShapeCount];
        if (_shader.IsCustom)
        {
            for (int i = 0; i < ShapeCount; i++)
            {
                _litBatches[i] = new InstanceBatch(_meshes[(Shape)i], _shader);
                _unlitBatches[i] = new InstanceBatch(_meshes[(Shape)i], _shader);
                _single[i] = new InstanceBatch(_meshes[(Shape)i], _shader);
            }
        }
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.1f, Color.White, new Color(255, 255, 255, 0));
        _particle = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_particle, TextureFilter.Bilinear);
    }

    public DriverClock Clock { get; }

    /// <summary>The camera of the last frame drawn, in raylib space.</summary>
    public Camera3D View { get; private set; }

    /// <summary>Mesh renderers drawn in the last frame.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Draw calls the meshes took in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public static readonly PigSiege.Engine.Core.Color FallbackSky = new(0.57f, 0.75f, 0.89f, 1f);

    /// <summary>Draws the world; <paramref name="ui"/>'s world-space canvases go into the same 3D pass.</summary>
    public void Draw(Game game, UiRenderer? ui = null)
    {
        var world = game.Rendering();
        var camera = MainCamera(world);
        var sky = camera?.background ?? FallbackSky;
        View = camera is null ? OverviewCamera() : ToRaylib(camera);
        float near = camera is null ? 0.05f : Math.Max(0.01f, camera.nearClip);
        float far = camera is null ? 1000f : Math.Max(camera.nearClip + 0.01f, camera.farClip);
        Rlgl.SetClipPlanes(near, far);
        SetFrustum(near, far);

        Raylib.ClearBackground(sky.ToRaylib(1f) with { A = 255 });
        _light.Gather(world, sky, View.Position);
        // The haze scales with the view's depth, whatever units the scene is built in: faint in the
        // middle distance, about half way to the sky colour at the far clip plane.
        _light.FogDensity = HazeAt(camera?.farClip ?? 150f);

        DrawCount = 0;
        DrawCalls = 0;
        Raylib.BeginMode3D(View);
        Collect(world);
        if (world.Meshes.Count == 0) CollectPlaceholders(game);
        DrawBatches();
        DrawLarge();
        DrawSprites(world);
        DrawSeeThrough();
        ui?.DrawWorld();
        DrawParticles(world);
        DrawOnTop();
        Clock.Start();
        Raylib.EndMode3D();
        Clock.Stop();
    }

    public static float HazeAt(float farClip) => 0.85f / MathF.Max(1f, farClip);

    /// <summary>
    /// Each camera clears the view to its background before it draws, so the one drawn last (the highest
    /// depth) is the one seen; only that one is drawn.
    /// </summary>
    private Camera? MainCamera(RenderWorld world) => ViewCamera(world, _cameras);

    /// <summary>The camera whose view is seen: the last in draw order; <paramref name="scratch"/> is reused.</summary>
    public static Camera? ViewCamera(RenderWorld world, List<Camera> scratch)
    {
        world.CamerasInDrawOrder(scratch);
        return scratch.Count > 0 ? scratch[^1] : null;
    }

    public static Camera3D ToRaylib(Camera c)
    {
        var t = c.Transform;
        var pos = t.Position + t.Right * c.viewOffset.X + t.Up * c.viewOffset.Y + t.Forward * c.viewOffset.Z;
        var up = c.viewRoll == 0 ? t.Up : Vector3.Transform(t.Up, Quaternion.CreateFromAxisAngle(t.Forward, c.viewRoll * MathX.Deg2Rad));
        return new Camera3D
        {
            Position = RaylibSpace.Point(pos),
            Target = RaylibSpace.Point(pos + t.Forward),
            Up = RaylibSpace.Direction(up),
            // raylib's orthographic view is fovy units tall.
            FovY = c.orthographic ? c.orthographicSize * 2 : Math.Clamp(c.fieldOfView, 1f, 179f),
            Projection = c.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>For a scene without a camera: a view from behind and above the origin, along +z.</summary>
    private static Camera3D OverviewCamera() => new()
    {
        Position = RaylibSpace.Point(new Vector3(0, 12, -15)),
        Target = RaylibSpace.Point(new Vector3(0, 0, 1)),
        Up = RaylibSpace.Direction(Vector3.UnitY),
        FovY = 50,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>Sorts this frame's visible meshes into the batches; see-through ones wait, far to near.</summary>
    private void Collect(RenderWorld world)
    {
        _seeThrough.Clear();
        if (_shader.IsCustom)
            for (int i = 0; i < ShapeCount; i++) { _litBatches[i].Clear(); _unlitBatches[i].Clear(); }
        var meshes = world.Meshes;
        var eye = RaylibSpace.ToWorld(View.Position);
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.Visible) continue;
            var m = r.WorldMatrix;
            if (!InView(m, r.shape, out float radius)) continue;
            DrawCount++;
            if (r.onTop)
            {
                _onTop.Add((0f, r));
                continue;
            }
            if (r.DrawColor.A < 0.999f)
            {
                _seeThrough.Add((Vector3.DistanceSquared(eye, r.Transform.Position), r));
                continue;
            }
            if (_shader.IsCustom && radius > LargeRadius)
            {
                _large.Add((radius, r));
                continue;
            }
            if (_shader.IsCustom) (r.unlit ? _unlitBatches : _litBatches)[(int)r.shape].Add(RaylibSpace.Mirror(m), ToVector(r.DrawColor));
            else DrawSingleFallback(r.shape, RaylibSpace.Model(m), r.DrawColor.ToRaylib());
        }
    }

    // The view's six planes in raylib space (xyz the inward normal, w the offset), when it is a
    // perspective view; most of the yard's meshes lie outside it at any moment, and under a
    // software renderer every vertex sent costs as much as a pixel.
    private readonly Vector4[] _planes = new Vector4[6];
    private bool _cull;

    private void SetFrustum(float near, float far)
    {
        _cull = View.Projection == CameraProjection.Perspective;
        if (!_cull) return;
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var view = Matrix4x4.CreateLookAt(View.Position, View.Target, View.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(View.FovY * MathF.PI / 180f, (float)w / h, near, far);
        var m = view * projection;
        _planes[0] = new Vector4(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        _planes[1] = new Vector4(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        _planes[2] = new Vector4(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        _planes[3] = new Vector4(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        _planes[4] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        _planes[5] = new Vector4(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float length = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = length > 1e-12f ? p / length : new Vector4(0, 0, 0, 1);
        }
    }

    /// <summary>Whether the primitive under <paramref name="world"/> may show: its bounding sphere is not wholly outside a plane.</summary>
    private bool InView(in Matrix4x4 world, Shape shape, out float radius)
    {
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        // The unit box's half diagonal, a little more, so a sliver on screen is never lost.
        radius = (MeshRenderer.UnitSize(shape) * 0.5f).Length() * scale * 1.05f + 0.05f;
        if (!_cull) return true;
        var center = RaylibSpace.Point(world.Translation);
        if (!float.IsFinite(radius + center.X + center.Y + center.Z)) return true;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    private static Vector4 ToVector(PigSiege.Engine.Core.Color c) => new(c.R, c.G, c.B, c.A);

    private void DrawBatches()
    {
        if (!_shader.IsCustom) return;
        Clock.Start();
        Rlgl.DrawRenderBatchActive();
        for (int pass = 0; pass < 2; pass++)
        {
            var batches = pass == 0 ? _litBatches : _unlitBatches;
            bool any = false;
            foreach (var b in batches) any |= b.Count > 0;
            if (!any) continue;
            _shader.Begin(_light, unlit: pass == 1);
            foreach (var b in batches)
            {
                if (b.Count == 0) continue;
                b.Draw();
                DrawCalls++;
            }
            LitShader.End();
        }
        Clock.Stop();
    }

    /// <summary>
    /// Meshes this large (the ground, the meadow, the paths) go after everything else, smallest first:
    /// what stands on them is drawn already, so the pixels it hides fail the depth test before they are
    /// shaded, and under a software renderer shading is most of the frame.
    /// </summary>
    private const float LargeRadius = 40f;
    private readonly List<(float Radius, MeshRenderer Renderer)> _large = new();
    private static readonly Comparison<(float Radius, MeshRenderer Renderer)> SmallFirst = (a, b) => a.Radius.CompareTo(b.Radius);

    private void DrawLarge()
    {
        if (_large.Count == 0) return;
        _large.Sort(SmallFirst);
        Clock.Start();
        Rlgl.DrawRenderBatchActive();
        DrawSingly(_large);
        Clock.Stop();
        _large.Clear();
    }

    private void DrawSeeThrough()
    {
        if (_seeThrough.Count == 0) return;
        _seeThrough.Sort(FarFirst);
        Clock.Start();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawSingly(_seeThrough);
        Rlgl.EnableDepthMask();
        Clock.Stop();
        _seeThrough.Clear();
    }

    /// <summary>Meshes that show through whatever is in front of them: no depth test, nothing written to depth.</summary>
    private void DrawOnTop()
    {
        if (_onTop.Count == 0) return;
        Clock.Start();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableDepthTest();
        DrawSingly(_onTop);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Clock.Stop();
        _onTop.Clear();
    }

    private void DrawSingly(List<(float, MeshRenderer)> list)
    {
        bool? unlitBound = null;
        foreach (var (_, r) in list)
        {
            if (!_shader.IsCustom)
            {
                DrawSingleFallback(r.shape, RaylibSpace.Model(r.WorldMatrix), r.DrawColor.ToRaylib());
                continue;
            }
            if (unlitBound != r.unlit)
            {
                if (unlitBound is not null) LitShader.End();
                _shader.Begin(_light, r.unlit);
                unlitBound = r.unlit;
            }
            var batch = _single[(int)r.shape];
            batch.Clear();
            batch.Add(RaylibSpace.Mirror(r.WorldMatrix), ToVector(r.DrawColor));
            batch.Draw();
            DrawCalls++;
        }
        if (unlitBound is not null) LitShader.End();
    }

    private void DrawSingleFallback(Shape shape, Matrix4x4 model, Color color)
    {
        _fallback.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Clock.Start();
        Raylib.DrawMesh(_meshes[shape], _fallback, model);
        Clock.Stop();
        DrawCalls++;
    }

    /// <summary>A scene with no mesh renderers yet still shows where its objects are, as boxes.</summary>
    private void CollectPlaceholders(Game game)
    {
        if (!_warnedNoRenderers)
        {
            _warnedNoRenderers = true;
            game.Log.Info("renderer: the scene has no mesh renderers; its objects are drawn as boxes");
        }
        foreach (var o in game.AllObjects())
        {
            if (!o.IsLive) continue;
            var t = o.Transform;
            var world = MeshRenderer.ObjectMatrix(t);
            var c = PlaceholderColor(o.Name);
            if (_shader.IsCustom) _litBatches[(int)Shape.Box].Add(RaylibSpace.Mirror(world), new Vector4(c.R, c.G, c.B, 255) / 255f);
            else DrawSingleFallback(Shape.Box, RaylibSpace.Model(world), c);
            DrawCount++;
        }
    }

    private static Color PlaceholderColor(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        return Raylib.ColorFromHSV(h % 360, 0.55f, 0.9f);
    }

    private void DrawSprites(RenderWorld world)
    {
        var list = world.Sprites;
        if (list.Count == 0) return;
        _sprites.Clear();
        for (int i = 0; i < list.Count; i++) if (list[i].Visible) _sprites.Add(list[i]);
        // A stable order: equal sorting orders keep the order they were enabled in.
        for (int i = 1; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            int j = i - 1;
            while (j >= 0 && _sprites[j].sortingOrder > s.sortingOrder) { _sprites[j + 1] = _sprites[j]; j--; }
            _sprites[j + 1] = s;
        }
        Clock.Start();
        Rlgl.DisableBackfaceCulling();
        foreach (var s in _sprites)
        {
            var m = MeshRenderer.ObjectMatrix(s.Transform);
            float hx = s.size.X * 0.5f, hy = s.size.Y * 0.5f;
            float u0 = s.flipX ? 1 : 0, u1 = s.flipX ? 0 : 1;
            Quad(Vector3.Transform(new Vector3(-hx, -hy, 0), m), Vector3.Transform(new Vector3(-hx, hy, 0), m),
                Vector3.Transform(new Vector3(hx, hy, 0), m), Vector3.Transform(new Vector3(hx, -hy, 0), m),
                s.color.ToRaylib(), _backdrops.TextureOf(s.sprite), u0, u1);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Clock.Stop();
    }

    /// <summary>A textured quad from four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    internal static void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Color color, uint texture, float u0 = 0, float u1 = 1)
    {
        bl = RaylibSpace.Point(bl); tl = RaylibSpace.Point(tl); tr = RaylibSpace.Point(tr); br = RaylibSpace.Point(br);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, 1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, 1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, 0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, 0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(RenderWorld world)
    {
        var effects = world.Particles;
        if (effects.Count == 0) return;
        // Camera-facing squares: the view's right and up axes in raylib space.
        var forward = Vector3.Normalize(View.Target - View.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, View.Up));
        var up = Vector3.Cross(right, forward);
        Clock.Start();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_particle.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int e = 0; e < effects.Count; e++)
        {
            var live = effects[e].Live;
            for (int i = 0; i < live.Count; i++)
            {
                var p = live[i];
                var c = p.Color.ToRaylib();
                if (c.A == 0) continue;
                var centre = RaylibSpace.Point(p.Position);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(centre - r - u, 0, 1);
                Vertex(centre + r - u, 1, 1);
                Vertex(centre + r + u, 1, 0);
                Vertex(centre - r + u, 0, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Clock.Stop();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        // The fallback material holds raylib's own shader, which unloading the material leaves alone.
        foreach (var b in _litBatches) b?.Dispose();
        foreach (var b in _unlitBatches) b?.Dispose();
        foreach (var b in _single) b?.Dispose();
        Raylib.UnloadMaterial(_fallback);
        Raylib.UnloadTexture(_particle);
        _meshes.Dispose();
        _shader.Dispose();
        _backdrops.Dispose();
    }
}
