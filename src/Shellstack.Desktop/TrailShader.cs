using Raylib_cs;
using Shellstack.Engine.Rendering;

namespace Shellstack.Desktop;

/// <summary>
/// The trail looks as a shader for immediate-mode triangles: texture coordinate u runs 0 to 1
/// across the ribbon, v is the distance travelled in world units; the vertex colour is the
/// ribbon's colour at that age. Patterns change only the colour, never the alpha. Used for the
/// ribbons in the world and for the trail icons on the canvas.
/// </summary>
internal sealed unsafe class TrailShader : IDisposable
{
    public const int Plain = 0;
    public const int Checker = 1;
    public const int Striped = 2;
    public const int Polka = 3;
    public const int Diamond = 4;
    public const int Lightning = 5;
    public const int Rainbow = 6;

    /// <summary>How far ribbons are pulled towards the camera in depth (clip units), so a ribbon lying on the road does not flicker through it.</summary>
    public const float WorldDepthBias = 0.0004f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float depthBias;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z -= depthBias * gl_Position.w;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform int pattern;
        out vec4 finalColor;

        const vec3 white = vec3(1.0);

        vec3 hue(float degrees)
        {
            return clamp(abs(mod(degrees / 60.0 + vec3(0.0, 4.0, 2.0), 6.0) - 3.0) - 1.0, 0.0, 1.0);
        }

        // Triangle wave of period 1 between -1 and 1.
        float tri(float x)
        {
            return 1.0 - 4.0 * abs(fract(x) - 0.5);
        }

        // 1 inside (d < 0), 0 outside, softened over about a pixel so moving edges do not crawl.
        float inside(float d)
        {
            float w = max(fwidth(d), 1e-5) * 0.5;
            return 1.0 - smoothstep(-w, w, d);
        }

        vec3 applyPattern(vec3 c, float u, float v)
        {
            if (pattern == 1)
            {
                float k = mod(floor(2.0 * u) + floor(v / 0.5), 2.0);
                return k < 0.5 ? c : c * 0.15;
            }
            if (pattern == 2)
            {
                float k = mod(floor(v / 0.35), 2.0);
                return k < 0.5 ? c : mix(c, white, 0.85);
            }
            if (pattern == 3)
            {
                vec2 cell = fract(vec2(u * 3.0, v / 0.4)) - 0.5;
                return mix(c, white, inside(length(cell) - 0.3));
            }
            if (pattern == 4)
            {
                float d = abs(u - 0.5) * 2.0 + abs(fract(v) - 0.5) * 2.0 - 1.0;
                return mix(c * 0.6, mix(c, white, 0.5), inside(d));
            }
            if (pattern == 5)
            {
                float u0 = 0.5 + 0.3 * tri(v / 0.6);
                return mix(c * 0.35, mix(c, white, 0.7), inside(abs(u - u0) - 0.12));
            }
            if (pattern == 6)
            {
                float band = clamp(floor(u * 6.0), 0.0, 5.0);
                float h = band < 0.5 ? 0.0 : band < 1.5 ? 30.0 : band < 2.5 ? 55.0 : band < 3.5 ? 120.0 : band < 4.5 ? 220.0 : 280.0;
                return hue(h) * c;
            }
            return c;
        }

        void main()
        {
            finalColor = vec4(applyPattern(fragColor.rgb, fragTexCoord.x, fragTexCoord.y), fragColor.a);
        }
        """;

    private readonly int _pattern, _depthBias;
    private int _currentPattern = -1;
    private float _currentBias = float.NaN;

    public TrailShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _pattern = Raylib.GetShaderLocation(Shader, "pattern");
        _depthBias = Raylib.GetShaderLocation(Shader, "depthBias");
    }

    public Shader Shader { get; }
    /// <summary>False when the card would not build it; ribbons then draw in their plain colour.</summary>
    public bool IsValid { get; }

    /// <summary>Sets the look for what is drawn next. Flush the batch before changing it: uniforms apply when the batch draws.</summary>
    public void SetPattern(int pattern)
    {
        if (!IsValid || pattern == _currentPattern) return;
        _currentPattern = pattern;
        Raylib.SetShaderValue(Shader, _pattern, &pattern, ShaderUniformDataType.Int);
    }

    public void SetDepthBias(float bias)
    {
        if (!IsValid || bias == _currentBias) return;
        _currentBias = bias;
        Raylib.SetShaderValue(Shader, _depthBias, &bias, ShaderUniformDataType.Float);
    }

    /// <summary>The shader's number for a ribbon pattern, or -1 for a value this shader does not draw.</summary>
    public static int PatternId(RibbonPattern pattern) => pattern switch
    {
        RibbonPattern.Plain => Plain,
        RibbonPattern.Checker => Checker,
        RibbonPattern.Striped => Striped,
        RibbonPattern.Polka => Polka,
        RibbonPattern.Diamond => Diamond,
        RibbonPattern.Lightning => Lightning,
        RibbonPattern.Rainbow => Rainbow,
        _ => -1,
    };

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
