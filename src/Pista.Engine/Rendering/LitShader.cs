using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Rendering;

/// <summary>The lighting shader: sun (diffuse and Blinn-Phong highlight), hemisphere and flat ambient, emission, linear
/// fog, the sun's shadows on ground that takes them; or its cheaper form with the same uniforms, lit per vertex without
/// the highlight.</summary>
/// <remarks>All positions and directions it receives are in the renderer's frame (see <see cref="RenderFrame"/>).</remarks>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform float skyDepth;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // The sky sits on the far plane: depth testing then shows it only where nothing else was drawn.
            if (skyDepth > 0.5) gl_Position.z = gl_Position.w;
        }
        """;

    // The cheaper path: light and fog worked out per vertex, no highlight; the pixels only blend.
    private const string SimpleVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform float skyDepth;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 flatAmbient;
        uniform vec3 fogParams;
        uniform float unlit;
        uniform float fogScale;
        uniform mat4 shadowMatrix;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragSun;
        out vec2 fragShadow;
        out float fragFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 hemi = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + flatAmbient;
            fragLight = hemi;
            fragSun = sunColor * ndl;
            // The sun's view is orthographic: its coordinates interpolate exactly across the triangle.
            fragShadow = (shadowMatrix * vec4(position, 1.0)).xy * 0.5 + 0.5;
            float d = length(viewPos - position);
            fragFog = unlit > 0.5 ? 0.0 : fogParams.z * fogScale * clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (skyDepth > 0.5) gl_Position.z = gl_Position.w;
        }
        """;

    // The share of sunlight that reaches a point of the ground: the mask is white where the sun shines, dark under
    // what stands in its way, and fades out towards the square's rim so the shadows do not end at a line.
    private const string ShadowFunction = """
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        float sunShare(vec2 uv)
        {
            if (shadowStrength <= 0.0) return 1.0;
            vec2 edge = min(uv, 1.0 - uv);
            float fade = clamp(min(edge.x, edge.y) * 10.0, 0.0, 1.0);
            if (fade <= 0.0) return 1.0;
            return 1.0 - shadowStrength * fade * (1.0 - texture(shadowMap, uv).r);
        }
        """;

    private const string SimpleFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragSun;
        in vec2 fragShadow;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform float unlit;
        out vec4 finalColor;
        SHADOW
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 light = fragLight + fragSun * sunShare(fragShadow);
            vec3 color = mix(base.rgb * light + emission, fogColor, fragFog);
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + over / (1.0 + over / 0.2);
            finalColor = vec4(color, base.a);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 flatAmbient;
        uniform vec3 emission;
        uniform vec2 specular;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float unlit;
        uniform float fogScale;
        uniform mat4 shadowMatrix;
        out vec4 finalColor;
        SHADOW
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            if (shadowStrength > 0.0) ndl *= sunShare((shadowMatrix * vec4(fragPosition, 1.0)).xy * 0.5 + 0.5);
            vec3 hemi = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + flatAmbient;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float specularTerm = ndl > 0.0 ? specular.x * pow(max(dot(n, h), 0.0), specular.y) : 0.0;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * specular.x * 0.35;
            vec3 color = base.rgb * (hemi + sunColor * ndl) + sunColor * specularTerm + skyAmbient * rim + emission;
            float d = length(viewPos - fragPosition);
            float fog = fogParams.z * fogScale * clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog);
            // Soft shoulder above 0.8 so bright paint in full sun keeps its hue instead of clipping to white.
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + over / (1.0 + over / 0.2);
            finalColor = vec4(color, base.a);
        }
        """;

    private readonly int _viewPos, _sunDir, _sunColor, _sky, _ground, _flat, _emission, _specular, _fogColor, _fogParams, _unlit, _uvScale,
        _skyDepth, _fogScale, _uvOffset, _shadowMatrix, _shadowStrength;
    private float _shadowsOn;
    /// <summary>
    /// Mirrors the skyDepth uniform, which must therefore be written only together with this flag.
    /// </summary>
    private bool _skyDepthOn;

    /// <param name="simple">The cheaper path: lighting and fog per vertex, no highlight.</param>
    public LitShader(bool simple = false)
    {
        Shader = simple
            ? LoadShaderFromMemory(SimpleVertexSource, SimpleFragmentSource.Replace("SHADOW", ShadowFunction))
            : LoadShaderFromMemory(VertexSource, FragmentSource.Replace("SHADOW", ShadowFunction));
        IsValid = IsShaderValid(Shader);
        _viewPos = GetShaderLocation(Shader, "viewPos");
        _sunDir = GetShaderLocation(Shader, "sunDir");
        _sunColor = GetShaderLocation(Shader, "sunColor");
        _sky = GetShaderLocation(Shader, "skyAmbient");
        _ground = GetShaderLocation(Shader, "groundAmbient");
        _flat = GetShaderLocation(Shader, "flatAmbient");
        _emission = GetShaderLocation(Shader, "emission");
        _specular = GetShaderLocation(Shader, "specular");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogParams = GetShaderLocation(Shader, "fogParams");
        _unlit = GetShaderLocation(Shader, "unlit");
        _uvScale = GetShaderLocation(Shader, "uvScale");
        _skyDepth = GetShaderLocation(Shader, "skyDepth");
        _fogScale = GetShaderLocation(Shader, "fogScale");
        _uvOffset = GetShaderLocation(Shader, "uvOffset");
        _shadowMatrix = GetShaderLocation(Shader, "shadowMatrix");
        _shadowStrength = GetShaderLocation(Shader, "shadowStrength");
        // Raylib binds a material's second map to texture unit 1 and points this sampler at it.
        if (IsValid)
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = GetShaderLocation(Shader, "shadowMap");
        SetShaderValue(Shader, _skyDepth, 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Puts what is drawn next on the far plane (the sky) or back where it is.</summary>
    public void SetSkyDepth(bool on)
    {
        // Skips the uniform upload when nothing changes. The switch stays on until turned off, so
        // geometry drawn after the sky needs a call with false first.
        if (on == _skyDepthOn)
            return;
        _skyDepthOn = on;
        SetShaderValue(Shader, _skyDepth, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <param name="reach">Share of the scene's view distance drawn (1: all of it); below 1 the fog closes in by as
    /// much, and a scene without fog gets some before <paramref name="far"/>, so what the shortened view leaves out
    /// fades away instead of vanishing at a line.</param>
    /// <param name="far">The shortened view's far plane, metres.</param>
    public void SetScene(LightingSettings l, Vector3 cameraPosition, float reach = 1f, float far = float.PositiveInfinity)
    {
        SetShaderValue(Shader, _viewPos, RenderFrame.Point(cameraPosition), ShaderUniformDataType.Vec3);
        var dir = l.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(l.SunDirection) : -Vector3.UnitY;
        SetShaderValue(Shader, _sunDir, RenderFrame.Direction(dir), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sunColor, l.SunColor * l.SunIntensity, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sky, l.SkyAmbient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ground, l.GroundAmbient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _flat, l.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, l.FogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogParams, Fog(l, reach, far), ShaderUniformDataType.Vec3);
    }

    /// <summary>Where the fog starts, where it is full and how much of it there is there.</summary>
    internal static Vector3 Fog(LightingSettings l, float reach, float far)
    {
        if (reach >= 1f)
            return new Vector3(l.FogStart, l.FogEnd, l.FogEnabled ? 1f : 0f);
        if (l.FogEnabled && l.FogEnd * reach <= far)
            return new Vector3(l.FogStart * reach, l.FogEnd * reach, 1f);
        return new Vector3(far * 0.6f, far, 1f);
    }

    /// <summary>The sun's view for this frame's shadow mask (matrix in the renderer's frame, raylib layout), or no
    /// shadows at all.</summary>
    public void SetShadows(bool on, in Matrix4x4 shadowMatrix)
    {
        _shadowsOn = on ? 1f : 0f;
        if (on)
            SetShaderValueMatrix(Shader, _shadowMatrix, shadowMatrix);
    }

    public void SetMaterial(Material m)
    {
        SetShaderValue(Shader, _emission, m.Emission, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _specular, new Vector2(m.Specular, MathF.Max(1f, m.Shininess)), ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, _unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _uvScale, m.TextureScale, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, _uvOffset, m.TextureOffset, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, _shadowStrength, m.ReceiveShadows ? _shadowsOn : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _fogScale, Math.Clamp(m.FogScale, 0f, 1f), ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Frees the GL program, so it has to run while the window's GL context still exists, and
    /// nothing may draw with Shader afterwards.
    /// </summary>
    public void Dispose() => UnloadShader(Shader);
}
