using System.Numerics;
using Raylib_cs;

namespace PigSiege.Desktop.Rendering;

/// <summary>Sun plus ambient light, per-object colour: the one shader every solid is drawn with.</summary>
public sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -sunDirection), 0.0);
            // A little light from below keeps faces turned away from the sun from going flat.
            float bounce = 0.15 * max(dot(n, sunDirection), 0.0);
            vec3 light = ambientColor + sunColor * (lambert + bounce);
            // Distance haze towards the sky colour gives depth to large flat surfaces.
            float distance = length(fragPosition - viewPosition);
            float fog = 1.0 - exp(-fogDensity * fogDensity * distance * distance);
            finalColor = vec4(mix(colDiffuse.rgb * light, fogColor, clamp(fog, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    private readonly int _sunDirectionLoc, _sunColorLoc, _ambientLoc, _viewLoc, _fogColorLoc, _fogDensityLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsCustom = Shader.Id != Rlgl.GetShaderIdDefault();
        _sunDirectionLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensityLoc = Raylib.GetShaderLocation(Shader, "fogDensity");
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader and raylib's unlit default stands in.</summary>
    public bool IsCustom { get; }

    /// <param name="sunDirection">Direction the sunlight travels, in raylib space.</param>
    public void SetLight(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient)
    {
        if (!IsCustom) return;
        var d = Vector3.Normalize(sunDirection);
        Raylib.SetShaderValue(Shader, _sunDirectionLoc, &d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColorLoc, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientLoc, &ambient, ShaderUniformDataType.Vec3);
    }

    /// <param name="viewPosition">The camera, in raylib space.</param>
    public void SetView(Vector3 viewPosition, Vector3 fogColor, float fogDensity)
    {
        if (!IsCustom) return;
        Raylib.SetShaderValue(Shader, _viewLoc, &viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColorLoc, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensityLoc, &fogDensity, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsCustom) Raylib.UnloadShader(Shader);
    }
}
