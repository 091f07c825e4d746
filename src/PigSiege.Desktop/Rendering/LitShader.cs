/*
 * Lights and draws instanced solids: one class compiles a GLSL program and feeds it, the other
 * holds one frame's light. Each frame Gather reads the scene's lights into the reused
 * FrameLighting, the renderer sets FogDensity, and Begin then uploads those values before
 * instances are drawn; End unbinds the program. Begin may run several times a frame, once per
 * switch between lit and unlit, with the same FrameLighting. MaxPointLights ties the two classes
 * together, since it sizes the arrays and caps the count sent to the shader.
 */
using System.Numerics;
using PigSiege.Engine;
using Raylib_cs;

namespace PigSiege.Desktop.Rendering;

/// <summary>
/// The shader every solid is drawn with, instanced: each instance brings its model matrix and colour.
/// Light is a sun, the ambient light and up to <see cref="MaxPointLights"/> point lights, with a distance
/// haze towards the sky colour; unlit batches show their colour as it is.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The fragment shader declares its point light arrays with a literal 4, so a change here must
    /// be made in that GLSL text too, or Begin would upload more elements than the arrays hold.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// The attribute and uniform names are looked up as strings in the constructor, so a rename
    /// must be made in both places. Normals go through their own matrix because a model matrix with
    /// unequal scales would tilt them off the surface.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 instanceColor;
        in mat4 instanceTransform;
        in mat3 instanceNormal;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = normalize(instanceNormal * vertexNormal);
            fragPosition = world.xyz;
            fragColor = instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Point light fades with the square of the remaining reach: at half of pointRange, falloff is
    /// 0.5 and the light counts a quarter. The haze grows with squared distance, so with the
    /// renderer's density of 0.85 / farClip it reaches 1 - exp(-0.7225), about 0.51, at the far
    /// plane. It applies to unlit meshes as well, and alpha passes through unchanged.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform int unlit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;
        void main()
        {
            vec3 color = fragColor.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float lambert = max(dot(n, -sunDirection), 0.0);
                // A little light from below keeps faces turned away from the sun from going flat.
                float bounce = 0.15 * max(dot(n, sunDirection), 0.0);
                vec3 light = ambientColor + sunColor * (lambert + bounce);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPosition[i] - fragPosition;
                    float range = max(pointRange[i], 0.001);
                    float dist2 = dot(d, d);
                    // Out of reach adds nothing: most of the ground is, for every light.
                    if (dist2 >= range * range) continue;
                    float dist = sqrt(dist2);
                    float falloff = 1.0 - dist / range;
                    light += pointColor[i] * falloff * falloff * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                color *= light;
            }
            // Distance haze towards the sky colour gives depth to large flat surfaces.
            vec3 away = fragPosition - viewPosition;
            float fog = 1.0 - exp(-fogDensity * fogDensity * dot(away, away));
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), fragColor.a);
        }
        """;

    /// <summary>
    /// Uniform locations, looked up once here instead of by name in each Begin. OpenGL gives -1 for
    /// a uniform the program lacks and ignores writes to it, so these do not count towards
    /// IsCustom.
    /// </summary>
    private readonly int _viewProjectionLoc, _unlitLoc;
    private readonly int _sunDirectionLoc, _sunColorLoc, _ambientLoc, _viewLoc, _fogColorLoc, _fogDensityLoc;
    private readonly int _pointCountLoc, _pointPositionLoc, _pointColorLoc, _pointRangeLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // raylib hands back its default shader when compiling or linking fails, so an equal id
        // means this program is not in use.
        IsCustom = Shader.Id != Rlgl.GetShaderIdDefault();
        PositionLocation = Raylib.GetShaderLocationAttrib(Shader, "vertexPosition");
        NormalLocation = Raylib.GetShaderLocationAttrib(Shader, "vertexNormal");
        ColorLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
        TransformLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        NormalMatrixLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceNormal");
        // A missing vertex attribute also rules out instancing: its location is -1, which cannot
        // be bound to a buffer. Callers must then take their non-instanced path.
        IsCustom &= PositionLocation >= 0 && NormalLocation >= 0 && ColorLocation >= 0 && TransformLocation >= 0 && NormalMatrixLocation >= 0;
        _viewProjectionLoc = Raylib.GetShaderLocation(Shader, "viewProjection");
        _unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        _sunDirectionLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensityLoc = Raylib.GetShaderLocation(Shader, "fogDensity");
        _pointCountLoc = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointPositionLoc = Raylib.GetShaderLocation(Shader, "pointPosition");
        _pointColorLoc = Raylib.GetShaderLocation(Shader, "pointColor");
        _pointRangeLoc = Raylib.GetShaderLocation(Shader, "pointRange");
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader; the renderer then draws one mesh at a time, unlit.</summary>
    public bool IsCustom { get; }

    public int PositionLocation { get; }
    public int NormalLocation { get; }
    public int ColorLocation { get; }
    /// <summary>The first of the four locations the instance matrix's columns take.</summary>
    public int TransformLocation { get; }
    /// <summary>The first of the three locations the instance normal matrix's columns take.</summary>
    public int NormalMatrixLocation { get; }

    /// <summary>Binds the shader with the frame's light and the current view; call inside the 3D pass.</summary>
    public void Begin(FrameLighting l, bool unlit)
    {
        // Uniform writes go to the program in use, so this must come before the SetUniform calls
        // below.
        Rlgl.EnableShader(Shader.Id);
        // Raymath applies the left matrix first: world to view, then view to clip. Both are rlgl's
        // current matrices, which are the camera's only between BeginMode3D and EndMode3D.
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_viewProjectionLoc, viewProjection);
        int flag = unlit ? 1 : 0;
        Rlgl.SetUniform(_unlitLoc, &flag, (int)ShaderUniformDataType.Int, 1);
        // The shader uses this vector in dot products without normalizing it, so its length would
        // scale the sunlight: the default sun is about 1.21 long. A near-zero vector would
        // normalize to NaN, so straight down replaces it.
        var sun = l.SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(l.SunDirection) : -Vector3.UnitY;
        // Copied to locals because SetUniform takes a pointer, and fields of a heap object have no
        // fixed address without pinning.
        var sunColor = l.SunColor;
        var ambient = l.Ambient;
        var view = l.ViewPosition;
        var fog = l.FogColor;
        float density = l.FogDensity;
        int count = Math.Clamp(l.PointCount, 0, MaxPointLights);
        Rlgl.SetUniform(_sunDirectionLoc, &sun, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_sunColorLoc, &sunColor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_ambientLoc, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_viewLoc, &view, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_fogColorLoc, &fog, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_fogDensityLoc, &density, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_pointCountLoc, &count, (int)ShaderUniformDataType.Int, 1);
        // The point arrays may keep values from an earlier upload; with pointCount at 0 the
        // shader's loop never reads them.
        if (count == 0) return;
        fixed (Vector3* p = l.PointPositions) Rlgl.SetUniform(_pointPositionLoc, p, (int)ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = l.PointColors) Rlgl.SetUniform(_pointColorLoc, c, (int)ShaderUniformDataType.Vec3, count);
        fixed (float* r = l.PointRanges) Rlgl.SetUniform(_pointRangeLoc, r, (int)ShaderUniformDataType.Float, count);
    }

    public static void End() => Rlgl.DisableShader();

    public void Dispose()
    {
        // Tests the id, not IsCustom: a program that linked but lacks an attribute still has to be
        // freed, while raylib's default shader belongs to raylib.
        if (Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
    }
}

/// <summary>The light of one frame, in raylib space; the arrays are reused from frame to frame.</summary>
public sealed class FrameLighting
{
    /// <summary>The sun when the scene has no directional light: high, from behind the left shoulder.</summary>
    public static readonly Vector3 DefaultSunDirection = new(-0.4f, -1f, 0.55f);
    public static readonly Vector3 DefaultSunColor = new(0.85f, 0.82f, 0.75f);

    /// <summary>
    /// Takes the scene's light: its ambient colour, the first enabled directional light as the sun (a
    /// default sun when there is none), and the first <see cref="LitShader.MaxPointLights"/> enabled
    /// point lights. Colours are multiplied by intensity.
    /// </summary>
    public void Gather(RenderWorld world, PigSiege.Engine.Core.Color sky, Vector3 viewPosition)
    {
        var a = world.Ambient;
        Ambient = new Vector3(a.R, a.G, a.B);
        ViewPosition = viewPosition;
        FogColor = new Vector3(sky.R, sky.G, sky.B);
        // Only the count is reset; array entries from PointCount up may hold an earlier frame's
        // lights and must not be read.
        PointCount = 0;
        bool sun = false;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            // A negative intensity counts as zero, so a light cannot darken the scene.
            var color = new Vector3(l.color.R, l.color.G, l.color.B) * MathF.Max(0, l.intensity);
            if (l.kind == LightKind.Directional)
            {
                // Later directional lights are dropped, not added. The first one takes the place
                // even at zero intensity, which leaves the scene without sunlight instead of
                // bringing in the default sun.
                if (sun) continue;
                sun = true;
                SunDirection = RaylibSpace.Direction(l.Transform.Forward);
                SunColor = color;
            }
            else if (PointCount < LitShader.MaxPointLights)
            {
                // Any kind other than directional lands here, in list order and not by distance or
                // brightness; once four are taken, the rest are skipped.
                int k = PointCount++;
                PointPositions[k] = RaylibSpace.Point(l.Transform.Position);
                PointColors[k] = color;
                PointRanges[k] = MathF.Max(0.01f, l.range);
            }
        }
        if (!sun)
        {
            // The default is a world-space direction, so it is converted just as a light's Forward
            // is.
            SunDirection = RaylibSpace.Direction(DefaultSunDirection);
            SunColor = DefaultSunColor;
        }
    }

    /// <summary>
    /// Already in raylib space, unlike DefaultSunDirection, hence the opposite sign of z. Gather
    /// overwrites it on every call.
    /// </summary>
    public Vector3 SunDirection = new(-0.4f, -1f, -0.55f);
    public Vector3 SunColor = new(0.85f, 0.82f, 0.75f);
    public Vector3 Ambient = new(0.35f, 0.38f, 0.45f);
    public Vector3 ViewPosition;
    public Vector3 FogColor;
    /// <summary>
    /// Gather does not touch this; the renderer sets it after Gather from the camera's far clip
    /// distance. Zero means no haze.
    /// </summary>
    public float FogDensity;
    public int PointCount;
    public readonly Vector3[] PointPositions = new Vector3[LitShader.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[LitShader.MaxPointLights];
    public readonly float[] PointRanges = new float[LitShader.MaxPointLights];
}
