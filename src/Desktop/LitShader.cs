using System.Numerics;
using Ashveil.Engine;
using Raylib_cs;

namespace Ashveil.Desktop;

/// <summary>
/// The one lit shader: two-colour ambient chosen by the normal's height, one directional light, linear
/// fog by distance from the camera, and the material's alpha. Lighting is done in world space, where the
/// light direction and normals already live, so no axis conversion is needed there.
/// </summary>
internal sealed unsafe class LitShader
{
    // What every vertex works out: the lighting of a flat face is the same at each of its corners, so the
    // ambient and direct light are computed here, not per pixel; the pixel keeps what varies across a face
    // (the shadow lookup, fog by distance, the texture).
    const string Lighting = """
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform mat4 lightViewProjection;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 viewPosition;
        uniform float unlit;
        out vec4 fragBase;
        out vec3 fragDirect;
        out vec3 fragShadow;
        out vec3 fragEye;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        void light(vec4 world, vec3 n, vec4 albedo)
        {
            #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            #endif
            fragEye = world.xyz - viewPosition;
            float facing = dot(n, -lightDirection);
            vec3 ambient = mix(ambientEquator, ambientSky, clamp(n.y * 0.5 + 0.5, 0.0, 1.0));
            fragBase = vec4(unlit > 0.5 ? albedo.rgb : albedo.rgb * ambient, albedo.a);
            fragDirect = unlit > 0.5 ? vec3(0.0) : albedo.rgb * lightColor * max(facing, 0.0);
            // The light's projection is orthographic, so its coordinates interpolate straight across a face.
            // Steeper surfaces need more bias to keep their own depth from shadowing them.
            vec4 s = lightViewProjection * world;
            fragShadow = s.xyz / s.w * 0.5 + 0.5;
            fragShadow.z -= max(0.004 * (1.0 - facing), 0.0015);
        }
        """;

    const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + Lighting + """
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            light(world, normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor * colDiffuse);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh in one draw: each copy brings its world matrix and colour.
    const string InstancedVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 viewProjection;
        """ + Lighting + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The inverse transpose of a rotation with scale is its columns over their squared lengths:
            // far cheaper per vertex than inverse(), which software GL feels.
            mat3 m = mat3(instanceTransform);
            m[0] /= max(dot(m[0], m[0]), 1e-12);
            m[1] /= max(dot(m[1], m[1]), 1e-12);
            m[2] /= max(dot(m[2], m[2]), 1e-12);
            light(world, normalize(m * vertexNormal), vertexColor * instanceColor * colDiffuse);
            gl_Position = viewProjection * world;
        }
        """;

    // Copies already placed in the world (see the renderer's placed batches): corners, normals and tints come as
    // they are, and the lighting is the instanced shader's.
    const string PlacedVertex = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 14) in vec4 vertexTint;
        uniform mat4 viewProjection;
        """ + Lighting + """
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0);
            light(world, normalize(vertexNormal), vertexTint * colDiffuse);
            gl_Position = viewProjection * world;
        }
        """;

    const string Fragment = """
        in vec4 fragBase;
        in vec3 fragDirect;
        in vec3 fragShadow;
        in vec3 fragEye;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform sampler2D shadowMap;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float unlit;
        uniform vec3 shadowParams; // strength, texel size, on
        out vec4 finalColor;

        void main()
        {
            vec3 rgb = fragBase.rgb;
            if (shadowParams.z > 0.5)
            {
                vec3 p = fragShadow;
                bool inside = p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0;
                float lit = inside && p.z > texture(shadowMap, p.xy).r ? 1.0 - shadowParams.x : 1.0;
                rgb += fragDirect * lit;
            }
            else rgb += fragDirect;
            vec4 color = vec4(rgb, fragBase.a);
            #ifdef TEXTURED
            color *= texture(texture0, fragTexCoord);
            #endif
            if (unlit < 0.5 && fogParams.z > 0.5)
            {
                float f = clamp((fogParams.y - length(fragEye)) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                color.rgb = mix(fogColor, color.rgb, f);
            }
            finalColor = color;
        }
        """;

    public readonly Shader Shader;
    public readonly bool Instanced, Textured, Placed;
    readonly int m_LightDir, m_LightColor, m_Sky, m_Equator, m_FogColor, m_FogParams, m_ViewPos, m_Unlit, m_UvTransform;
    readonly int m_LightVp, m_ShadowParams, m_ShadowMap, m_ViewProjection, m_Texture0, m_ColDiffuse;

    /// <summary>
    /// A variant of the shader: instanced or one mesh a draw, or (<paramref name="placed"/>, untextured) copies already
    /// placed in the world; reading the material's texture or not (a white texture changes nothing).
    /// </summary>
    public LitShader(bool instanced = false, bool textured = true, bool placed = false)
    {
        Instanced = instanced || placed;
        Textured = textured && !placed;
        Placed = placed;
        string head = Textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n";
        Shader = Raylib.LoadShaderFromMemory(head + (placed ? PlacedVertex : instanced ? InstancedVertex : Vertex), head + Fragment);
        m_LightVp = Raylib.GetShaderLocation(Shader, "lightViewProjection");
        m_ShadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
        m_ShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        m_ViewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        m_Texture0 = Raylib.GetShaderLocation(Shader, "texture0");
        m_ColDiffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
        // Raylib binds a material's second map to this sampler when it draws a single mesh.
        if (IsValid) Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = m_ShadowMap;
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
    public void SetFrame(Vector3 viewPosition, in SceneLighting lighting)
    {
        Set(m_LightDir, lighting.LightDirection);
        Set(m_LightColor, lighting.HasLight ? Rgb(lighting.LightColor) * lighting.LightIntensity : Vector3.Zero);
        Set(m_Sky, Rgb(lighting.AmbientSky));
        Set(m_Equator, Rgb(lighting.AmbientEquator));
        Set(m_FogColor, Rgb(lighting.FogColor));
        Set(m_FogParams, new Vector3(lighting.FogStart, lighting.FogEnd, lighting.Fog ? 1f : 0f));
        Set(m_ViewPos, viewPosition);
    }

    /// <summary>The light's clip matrix over the shadow map (row vectors), or shadows off.</summary>
    public void SetShadows(bool on, in Matrix4x4 lightViewProjection, float strength, float texel)
    {
        Raylib.SetShaderValue(Shader, m_ShadowParams, new Vector3(strength, texel, on ? 1f : 0f), ShaderUniformDataType.Vec3);
        if (on) Raylib.SetShaderValueMatrix(Shader, m_LightVp, GlMatrices.ToRaylib(lightViewProjection));
    }

    /// <summary>For the instanced draw, which sets up the shader itself: camera matrix, texture slots and a white base colour.</summary>
    public void BeginInstanced(in Matrix4x4 viewProjection, uint shadowTexture)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(m_ViewProjection, GlMatrices.ToRaylib(viewProjection));
        var white = Vector4.One;
        Rlgl.SetUniform(m_ColDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot0 = 0, slot1 = 1;
        Rlgl.SetUniform(m_Texture0, &slot0, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(m_ShadowMap, &slot1, (int)ShaderUniformDataType.Int, 1);
        if (shadowTexture != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowTexture);
            Rlgl.ActiveTextureSlot(0);
        }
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
