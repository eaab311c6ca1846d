using System.Numerics;
using Ashveil.Engine;
using Raylib_cs;

namespace Ashveil.Desktop;

/// <summary>
/// The one lit shader: two-colour ambient chosen by the normal's height, one directional light, linear
/// fog by distance from the camera, and the material's alpha. Lighting is done in world space, where the
/// light direction and normals already live, so no axis conversion is needed there.
/// </summary>
internal sealed class LitShader
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = albedo.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 ambient = mix(ambientEquator, ambientSky, clamp(n.y * 0.5 + 0.5, 0.0, 1.0));
                float diffuse = max(dot(n, -lightDirection), 0.0);
                rgb = albedo.rgb * (ambient + lightColor * diffuse);
                if (fogParams.z > 0.5)
                {
                    float d = distance(viewPosition, fragPosition);
                    float f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                    rgb = mix(fogColor, rgb, f);
                }
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    public readonly Shader Shader;
    readonly int m_LightDir, m_LightColor, m_Sky, m_Equator, m_FogColor, m_FogParams, m_ViewPos, m_Unlit, m_UvTransform;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        m_LightDir = Raylib.GetShaderLocation(Shader, "lightDirection");
        m_LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        m_Sky = Raylib.GetShaderLocation(Shader, "ambientSky");
        m_Equator = Raylib.GetShaderLocation(Shader, "ambientEquator");
        m_FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        m_FogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        m_ViewPos = Raylib.GetShaderLocation(Shader, "viewPosition");
        m_Unlit = Raylib.GetShaderLocation(Shader, "unlit");
        m_UvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
    }

    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Light, ambient, fog and eye for one camera's pass.</summary>
    public void SetFrame(Vector3 viewPosition)
    {
        var light = Light.main;
        Vector3 dir = light != null ? light.direction : new Vector3(0, -1, 0);
        Vector3 lc = light != null ? Rgb(light.color) * light.intensity : Vector3.Zero;
        Set(m_LightDir, Vector3.Normalize(dir));
        Set(m_LightColor, lc);
        Set(m_Sky, Rgb(RenderSettings.ambientSkyColor));
        Set(m_Equator, Rgb(RenderSettings.ambientEquatorColor));
        Set(m_FogColor, Rgb(RenderSettings.fogColor));
        Set(m_FogParams, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fog ? 1f : 0f));
        Set(m_ViewPos, viewPosition);
    }

    public void SetMaterial(bool unlit, Vector2 scale, Vector2 offset)
    {
        Raylib.SetShaderValue(Shader, m_Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, m_UvTransform, new Vector4(scale, offset.X, offset.Y), ShaderUniformDataType.Vec4);
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    static Vector3 Rgb(Ashveil.Engine.Core.Color c) => new(c.r, c.g, c.b);

    public void Unload() => Raylib.UnloadShader(Shader);
}
