using System.Numerics;
using Knobworks.Engine;
using Raylib_cs;

namespace Knobworks.Desktop.Rendering;

/// <summary>The lit surface shader: hemisphere ambient, soft wrapped diffuse from one directional light, a highlight, a rim and emission.</summary>
/// <remarks>The emission colour rides in raylib's specular colour slot, with the material's smoothness in its alpha.</remarks>
internal sealed class LitShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fragment shader, written for a software rasteriser's per-pixel cost: the light arrives as the unit
    /// vector towards it (normalised once per frame, not per pixel), the rim's cube is two multiplies, and a
    /// surface without a texture (most of a room) is built without the texture fetch (<c>UNTEXTURED</c>).
    /// </summary>
    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 colSpecular;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
        #ifdef UNTEXTURED
            vec4 base = colDiffuse;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #endif
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            float ndl = dot(n, toLight);
            // Wrapped diffuse: the terminator is soft, as under a large window light.
            float diffuse = clamp((ndl + 0.35) * (1.0 / 1.35), 0.0, 1.0);
            diffuse *= diffuse * ((3.0 - 2.0 * diffuse) * 0.35 + 0.65);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float gloss = colSpecular.a;
            vec3 h = normalize(toLight + v);
            float shininess = mix(10.0, 120.0, gloss);
            float spec = pow(max(dot(n, h), 0.0), shininess) * (0.08 + 0.6 * gloss) * smoothstep(-0.05, 0.2, ndl);
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * 0.18;
            vec3 color = base.rgb * (ambient + lightColor * diffuse + ambientSky * rim) + lightColor * spec + colSpecular.rgb;
            // A gentle shoulder keeps bright emission and highlights from clipping to flat white.
            color = color / (1.0 + max(color - 0.85, 0.0));
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>The fragment shader for surfaces drawn without a texture.</summary>
    public static string UntexturedFragmentSource => FragmentSource.Replace("#version 330\n", "#version 330\n#define UNTEXTURED\n", StringComparison.Ordinal);

    private readonly int toLightLoc;
    private readonly int lightColorLoc;
    private readonly int ambientSkyLoc;
    private readonly int ambientGroundLoc;
    private readonly int viewPosLoc;

    private LitShader(Shader shader)
    {
        Shader = shader;
        toLightLoc = Raylib.GetShaderLocation(shader, "toLight");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientSkyLoc = Raylib.GetShaderLocation(shader, "ambientSky");
        ambientGroundLoc = Raylib.GetShaderLocation(shader, "ambientGround");
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.ColorSpecular] = Raylib.GetShaderLocation(shader, "colSpecular");
        }
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader; null (logged) when the driver refuses it, and drawing falls back to unlit colours.</summary>
    public static LitShader? TryLoad(string vertex = VertexSource, string fragment = FragmentSource)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader))
        {
            Log.Error("The lit shader failed to compile; drawing surfaces in unlit colours.");
            return null;
        }
        return new LitShader(shader);
    }

    /// <summary>Sets the frame's light; <paramref name="lightDir"/> is the way the light travels, any length.</summary>
    public void SetLighting(Vector3 lightDir, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPos)
    {
        var toLight = lightDir.LengthSquared() > 1e-12f ? Vector3.Normalize(-lightDir) : Vector3.UnitY;
        Raylib.SetShaderValue(Shader, toLightLoc, toLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientSkyLoc, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientGroundLoc, ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosLoc, viewPos, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
