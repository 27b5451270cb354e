using System.Numerics;
using Raylib_cs;
using SurfacePattern = Shellstack.Engine.Rendering.SurfacePattern;

namespace Shellstack.Desktop;

/// <summary>
/// The one lighting shader for meshes: a directional light, ambient, a soft rim, distance fog and
/// the road, checker and curb patterns, all computed from world position so meshes need no UVs.
/// </summary>
internal sealed unsafe class LightingShader : IDisposable
{
    public const int PatternNone = 0;
    public const int PatternRoad = 1;
    public const int PatternChecker = 2;
    public const int PatternCurb = 3;

    // Every mesh is drawn instanced: placement, normal transform, blend weight and colour come
    // per copy (see MeshInstancer); blend shape 0's offsets ride in the tangent slot.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        layout(location = 9) in vec4 instanceRow0;
        layout(location = 10) in vec4 instanceRow1;
        layout(location = 11) in vec4 instanceRow2;
        layout(location = 12) in vec4 instanceNormal0;
        layout(location = 13) in vec4 instanceNormal1;
        layout(location = 14) in vec4 instanceNormal2;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragWorldPos;
        out vec3 fragLocalPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 local = vec4(vertexPosition + vertexTangent.xyz * instanceNormal0.w, 1.0);
            vec3 world = vec3(dot(instanceRow0, local), dot(instanceRow1, local), dot(instanceRow2, local));
            fragWorldPos = world;
            fragLocalPos = local.xyz;
            fragNormal = normalize(vec3(dot(instanceNormal0.xyz, vertexNormal), dot(instanceNormal1.xyz, vertexNormal),
                dot(instanceNormal2.xyz, vertexNormal)));
            fragColor = vertexColor * instanceColor;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    // World x arrives mirrored (the host's frame is right-handed); the patterns are symmetric in x.
    internal const string FragmentSource = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragLocalPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform int pattern;
        uniform float unlit;
        uniform float emission;
        out vec4 finalColor;

        float band(float x, float halfWidth)
        {
            float w = max(fwidth(x), 1e-5);
            return 1.0 - smoothstep(halfWidth - w, halfWidth + w, abs(x));
        }

        vec3 applyPattern(vec3 c, vec3 n)
        {
            if (pattern == 1)
            {
                // Lane lines: two dashed dividers and solid edge lines, on the top face only.
                float top = step(0.5, n.y);
                float x = fragLocalPos.x;
                float dash = step(fract(fragWorldPos.z / 5.0), 0.55);
                float lines = max(band(abs(x) - 1.0 / 6.0, 0.012) * dash, band(abs(x) - 0.46, 0.01));
                return mix(c, c * vec3(0.72, 0.78, 0.90), lines * top * 0.5);
            }
            if (pattern == 2)
            {
                vec3 p = floor(fragWorldPos / 0.8 + 0.001);
                float k = mod(p.x + p.z + p.y, 2.0);
                return mix(c, vec3(0.10, 0.11, 0.14), k);
            }
            if (pattern == 3)
            {
                float s = fract(fragWorldPos.z / 2.0);
                float w = max(fwidth(fragWorldPos.z / 2.0), 1e-5);
                float white = smoothstep(0.5 - w, 0.5 + w, s) * (1.0 - smoothstep(1.0 - w, 1.0, s));
                return mix(c, vec3(0.97, 0.97, 0.98), white);
            }
            return c;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toView = viewPos - fragWorldPos;
            float dist = length(toView);
            vec3 v = toView / max(dist, 1e-4);
            vec3 albedo = applyPattern(fragColor.rgb, n);
            vec3 color;
            if (unlit > 0.5)
            {
                color = albedo;
            }
            else
            {
                float diffuse = max(dot(n, toLight), 0.0);
                float wrap = clamp(dot(n, toLight) * 0.5 + 0.5, 0.0, 1.0);
                vec3 light = ambientColor * 0.8 + lightColor * (0.5 * diffuse + 0.25 * wrap * wrap);
                // Powers by multiplication: a software renderer spends far longer on pow().
                float facing = 1.0 - clamp(dot(n, v), 0.0, 1.0);
                float rim = facing * facing * facing;
                color = albedo * light + rim * 0.22 * (lightColor * 0.6 + albedo * 0.4);
                float s1 = max(dot(reflect(-toLight, n), v), 0.0);
                float s2 = s1 * s1;
                float s4 = s2 * s2;
                float s8 = s4 * s4;
                float specular = s8 * s8 * s8;
                color += specular * 0.12 * lightColor;
            }
            color += albedo * emission;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, fragColor.a);
        }
        """;

    private readonly int _viewProjection, _toLight, _lightColor, _ambient, _fogColor, _fogRange, _viewPos, _patternLoc, _unlit, _emission;
    private const int TangentLocation = 4;
    private int _lastPattern = int.MinValue;
    private bool _lastUnlit;
    private float _lastEmission = float.NaN;

    public LightingShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        Material = Raylib.LoadMaterialDefault();
        if (IsValid) Material.Shader = Shader;
        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        _toLight = Raylib.GetShaderLocation(Shader, "toLight");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _patternLoc = Raylib.GetShaderLocation(Shader, "pattern");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
    }

    public Shader Shader { get; }
    public Material Material;
    public bool IsValid { get; }

    /// <summary>Binds the shader and sets what holds for the whole scene (the view is a row-vector matrix).</summary>
    public void Begin(Matrix4x4 viewProjection, Vector3 toLight, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPos)
    {
        Rlgl.EnableShader(Shader.Id);
        // The library takes column-vector matrices.
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        SetVec3(_toLight, toLight);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
        SetVec3(_fogColor, fogColor);
        Rlgl.SetUniform(_fogRange, &fogRange, (int)ShaderUniformDataType.Vec2, 1);
        SetVec3(_viewPos, viewPos);
        // Meshes without blend shapes read zero offsets.
        var zero = Vector4.Zero;
        Rlgl.SetVertexAttributeDefault(TangentLocation, &zero, (int)ShaderAttributeDataType.Vec4, 4);
        _lastPattern = int.MinValue;
        _lastEmission = float.NaN;
    }

    /// <summary>Sets the surface of the next draws; the shader must be bound.</summary>
    public void SetSurface(int pattern, bool unlit, float emission)
    {
        if (pattern == _lastPattern && unlit == _lastUnlit && emission == _lastEmission) return;
        _lastPattern = pattern;
        _lastUnlit = unlit;
        _lastEmission = emission;
        Rlgl.SetUniform(_patternLoc, &pattern, (int)ShaderUniformDataType.Int, 1);
        float u = unlit ? 1f : 0f;
        Rlgl.SetUniform(_unlit, &u, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_emission, &emission, (int)ShaderUniformDataType.Float, 1);
    }

    public void End() => Rlgl.DisableShader();

    private void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>The shader's number for a surface pattern; every pattern has one (the switch names them all).</summary>
    public static int PatternId(SurfacePattern pattern) => pattern switch
    {
        SurfacePattern.None => PatternNone,
        SurfacePattern.Road => PatternRoad,
        SurfacePattern.Checker => PatternChecker,
        SurfacePattern.Curb => PatternCurb,
        _ => -1,
    };

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
