using System.Numerics;
using System.Runtime.InteropServices;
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

    // Every mesh is drawn instanced: placement, normal transform, blend weight, glow and colour
    // come per copy (see MeshInstancer); blend shape 0's offsets ride in the tangent slot.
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
        flat out float fragEmission;
        void main()
        {
            vec4 local = vec4(vertexPosition + vertexTangent.xyz * instanceNormal0.w, 1.0);
            vec3 world = vec3(dot(instanceRow0, local), dot(instanceRow1, local), dot(instanceRow2, local));
            fragWorldPos = world;
            fragLocalPos = local.xyz;
            fragNormal = normalize(vec3(dot(instanceNormal0.xyz, vertexNormal), dot(instanceNormal1.xyz, vertexNormal),
                dot(instanceNormal2.xyz, vertexNormal)));
            fragColor = vertexColor * instanceColor;
            fragEmission = instanceNormal1.w;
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

    /// <summary>One program of one surface: the pattern and the lit or unlit choice fixed in its source.</summary>
    private sealed class SurfaceProgram
    {
        public Shader Shader;
        public int ViewProjection, ToLight, LightColor, Ambient, FogColor, FogRange, ViewPos;
        public int Frame = -1;
        // What the program holds, so a scene value that did not change since is not sent again.
        public bool Loaded;
        public Matrix4x4 HeldViewProjection;
        public Vector3 HeldToLight, HeldLightColor, HeldAmbient, HeldFogColor, HeldViewPos;
        public Vector2 HeldFogRange;
    }

    /// <summary>Patterns the shader knows (their numbers run from 0).</summary>
    internal const int PatternCount = 4;
    // After the surfaces' programs: the blob shadow's, when there is one.
    private const int ShadowProgram = PatternCount * 2;
    // Per surface (pattern times two, plus one when unlit), or null: the one program for all.
    private readonly SurfaceProgram[]? _surfaces;
    private int _frame;
    private int _bound = -1;
    private Matrix4x4 _sceneViewProjection;
    private Vector3 _sceneToLight, _sceneLightColor, _sceneAmbient, _sceneFogColor, _sceneViewPos;
    private Vector2 _sceneFogRange;

    private readonly int _viewProjection, _toLight, _lightColor, _ambient, _fogColor, _fogRange, _viewPos, _patternLoc, _unlit, _emission;
    private const int TangentLocation = 4;
    private int _lastPattern = int.MinValue;
    private bool _lastUnlit;
    private float _lastEmission = float.NaN;

    /// <param name="perSurface">
    /// A program per surface besides the shared one, for a renderer that draws on the processor:
    /// there every pixel runs every branch of a shader, the patterns it does not show included. Each
    /// is the shared source with the pattern and the lit or unlit choice made constants, so the
    /// surface it draws computes what the shared one computes.
    /// </param>
    /// <param name="shadowSegments">With programs per surface: the blob shadow fan's triangles, for a program that draws it as one quad (0: none).</param>
    public LightingShader(bool perSurface = false, int shadowSegments = 0)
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
        if (perSurface && IsValid) _surfaces = LoadSurfaces(shadowSegments);
    }

    /// <summary>
    /// The source of one surface's program: the shared one with its choices made constants and the
    /// glow read from the copy, so copies that glow differently share a draw and no uniform changes
    /// between them.
    /// </summary>
    internal static string SurfaceSource(int pattern, bool unlit) => FragmentSource
        .Replace("uniform int pattern;", $"const int pattern = {pattern};", StringComparison.Ordinal)
        .Replace("uniform float unlit;", unlit ? "const float unlit = 1.0;" : "const float unlit = 0.0;", StringComparison.Ordinal)
        .Replace("uniform float emission;", "flat in float fragEmission;", StringComparison.Ordinal)
        .Replace("color += albedo * emission;", "color += albedo * fragEmission;", StringComparison.Ordinal);

    /// <summary>
    /// The blob shadow's program: the plain unlit surface whose alpha fades from the middle to the
    /// rim of a fan of <paramref name="segments"/> triangles as the fan's own interpolation does, so
    /// one quad draws the fan's picture.
    /// </summary>
    internal static string ShadowSource(int segments)
    {
        var normals = ShadowChordNormals(segments);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var dots = new System.Text.StringBuilder();
        for (int i = 0; i < normals.Length; i++)
        {
            string dot = string.Format(culture, "dot(q, vec2({0:R}, {1:R}))", normals[i].X, normals[i].Y);
            if (i == 0) dots.Append(dot);
            else dots.Insert(0, "max(").Append(", ").Append(dot).Append(')');
        }
        string fade = $$"""
            float shadowFade(vec2 p)
            {
                // The fan repeats in every eighth of the circle.
                vec2 q = abs(p);
                q = q.y > q.x ? q.yx : q;
                return 1.0 - {{dots}} / {{MathF.Cos(MathF.PI / segments).ToString("R", culture)}};
            }

            void main()
            """;
        return SurfaceSource(PatternNone, unlit: true)
            .Replace("void main()", fade, StringComparison.Ordinal)
            .Replace("finalColor = vec4(color, fragColor.a);",
                "float fade = shadowFade(fragLocalPos.xz);\n    if (fade <= 0.0) discard;\n    finalColor = vec4(color, fragColor.a * fade);", StringComparison.Ordinal);
    }

    /// <summary>
    /// The normals of the fan's chords in its first eighth (its first corner on +x): a point's share
    /// of the way from the middle to the rim is its largest dot with them over the chords' distance.
    /// </summary>
    internal static Vector2[] ShadowChordNormals(int segments)
    {
        if (segments < 8 || segments % 8 != 0) throw new ArgumentOutOfRangeException(nameof(segments), segments, "the fan must repeat in every eighth");
        var normals = new Vector2[segments / 8];
        for (int i = 0; i < normals.Length; i++)
        {
            float a = MathF.PI * 2f * (i + 0.5f) / segments;
            normals[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return normals;
    }

    /// <summary>What <see cref="ShadowSource"/> computes: 1 in the middle, 0 on the fan's rim, below 0 outside it.</summary>
    internal static float ShadowFade(Vector2 p, int segments)
    {
        var q = Vector2.Abs(p);
        if (q.Y > q.X) q = new Vector2(q.Y, q.X);
        float d = float.NegativeInfinity;
        foreach (var n in ShadowChordNormals(segments)) d = MathF.Max(d, Vector2.Dot(q, n));
        return 1f - d / MathF.Cos(MathF.PI / segments);
    }

    private static SurfaceProgram[]? LoadSurfaces(int shadowSegments)
    {
        var all = new SurfaceProgram[shadowSegments > 0 ? ShadowProgram + 1 : ShadowProgram];
        for (int i = 0; i < all.Length; i++)
        {
            string source = i == ShadowProgram ? ShadowSource(shadowSegments) : SurfaceSource(i / 2, i % 2 == 1);
            var shader = source.Contains("uniform int pattern;", StringComparison.Ordinal) || source.Contains("uniform float unlit;", StringComparison.Ordinal)
                || source.Contains("uniform float emission;", StringComparison.Ordinal)
                ? default : Raylib.LoadShaderFromMemory(VertexSource, source);
            if (shader.Id == 0 || !Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            {
                for (int j = 0; j < i; j++) Raylib.UnloadShader(all[j].Shader);
                Console.Error.WriteLine("warning: the lighting programs per surface did not build; meshes share one");
                return null;
            }
            all[i] = new SurfaceProgram
            {
                Shader = shader,
                ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection"),
                ToLight = Raylib.GetShaderLocation(shader, "toLight"),
                LightColor = Raylib.GetShaderLocation(shader, "lightColor"),
                Ambient = Raylib.GetShaderLocation(shader, "ambientColor"),
                FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
                FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
                ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            };
        }
        return all;
    }

    /// <summary>True when each surface draws through a program of its own.</summary>
    public bool PerSurface => _surfaces != null;

    /// <summary>True when the glow comes with each copy (the programs per surface), not with the surface.</summary>
    public bool EmissionPerCopy => _surfaces != null;

    /// <summary>True when blob shadows can be drawn as quads (<see cref="SetShadowSurface"/>).</summary>
    public bool ShadowQuads => _surfaces is { Length: > ShadowProgram };

    /// <summary>The next draws are blob shadow quads; the shader must be bound.</summary>
    public void SetShadowSurface() => UseProgram(ShadowProgram);

    public Shader Shader { get; }
    public Material Material;
    public bool IsValid { get; }

    /// <summary>Binds the shader and sets what holds for the whole scene (the view is a row-vector matrix).</summary>
    public void Begin(Matrix4x4 viewProjection, Vector3 toLight, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPos)
    {
        if (_surfaces != null)
        {
            // Each program takes the scene's values when it is first bound in the frame.
            _frame++;
            _bound = -1;
            _sceneViewProjection = Matrix4x4.Transpose(viewProjection);
            _sceneToLight = toLight;
            _sceneLightColor = lightColor;
            _sceneAmbient = ambient;
            _sceneFogColor = fogColor;
            _sceneFogRange = fogRange;
            _sceneViewPos = viewPos;
            var none = Vector4.Zero;
            Rlgl.SetVertexAttributeDefault(TangentLocation, &none, (int)ShaderAttributeDataType.Vec4, 4);
            return;
        }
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

    /// <summary>Sets the surface of the next draws; the shader must be bound. The glow is the copies' own where <see cref="EmissionPerCopy"/>.</summary>
    public void SetSurface(int pattern, bool unlit, float emission)
    {
        if (_surfaces != null)
        {
            SetSurfaceProgram(pattern, unlit);
            return;
        }
        if (pattern == _lastPattern && unlit == _lastUnlit && emission == _lastEmission) return;
        _lastPattern = pattern;
        _lastUnlit = unlit;
        _lastEmission = emission;
        Rlgl.SetUniform(_patternLoc, &pattern, (int)ShaderUniformDataType.Int, 1);
        float u = unlit ? 1f : 0f;
        Rlgl.SetUniform(_unlit, &u, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_emission, &emission, (int)ShaderUniformDataType.Float, 1);
    }

    private void SetSurfaceProgram(int pattern, bool unlit)
    {
        // A pattern the shader does not know draws plain, as in the shared program.
        if ((uint)pattern >= PatternCount) pattern = PatternNone;
        UseProgram(pattern * 2 + (unlit ? 1 : 0));
    }

    private void UseProgram(int index)
    {
        var p = _surfaces![index];
        if (index != _bound)
        {
            Rlgl.EnableShader(p.Shader.Id);
            _bound = index;
        }
        if (p.Frame != _frame)
        {
            p.Frame = _frame;
            bool all = !p.Loaded;
            p.Loaded = true;
            if (all || !Same(p.HeldViewProjection, _sceneViewProjection))
            {
                p.HeldViewProjection = _sceneViewProjection;
                Rlgl.SetUniformMatrix(p.ViewProjection, _sceneViewProjection);
            }
            SetVec3(p.ToLight, ref p.HeldToLight, _sceneToLight, all);
            SetVec3(p.LightColor, ref p.HeldLightColor, _sceneLightColor, all);
            SetVec3(p.Ambient, ref p.HeldAmbient, _sceneAmbient, all);
            SetVec3(p.FogColor, ref p.HeldFogColor, _sceneFogColor, all);
            if (all || !Same(p.HeldFogRange, _sceneFogRange))
            {
                var range = _sceneFogRange;
                p.HeldFogRange = range;
                Rlgl.SetUniform(p.FogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
            }
            SetVec3(p.ViewPos, ref p.HeldViewPos, _sceneViewPos, all);
        }
    }

    private void SetVec3(int loc, ref Vector3 held, Vector3 v, bool always)
    {
        if (!always && Same(held, v)) return;
        held = v;
        SetVec3(loc, v);
    }

    // Bit for bit: a zero that changed its sign is a change, as the shader may see it.
    internal static bool Same<T>(in T a, in T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    /// <summary>Binds again the program of the last surface set (after the library bound its own).</summary>
    public void Rebind()
    {
        if (_surfaces == null)
        {
            Rlgl.EnableShader(Shader.Id);
            return;
        }
        if (_bound >= 0) Rlgl.EnableShader(_surfaces[_bound].Shader.Id);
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
        if (_surfaces != null)
            foreach (var p in _surfaces) Raylib.UnloadShader(p.Shader);
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
