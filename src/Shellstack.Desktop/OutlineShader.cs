using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Shellstack.Desktop;

/// <summary>
/// Text outlines in one pass. An outline quad is a glyph's quad grown by the outline's width; it
/// samples the font atlas at every offset of the ring the outline used to be drawn as copies of
/// and blends their coverage together (the copies share one colour, so their order does not
/// matter): one quad per glyph instead of eight or sixteen copies of the run. Everything else on
/// the canvas keeps the library's shader, which a renderer without a graphics card runs on a much
/// quicker path than any shader with a loop (there only small world labels' glyphs go with their
/// outlines, see <see cref="Hold"/>).
/// An outline vertex's depth (<see cref="OutlineDepth"/>) carries the width in atlas texels and
/// the ring; its colour is the outline's, its texture coordinates are atlas texels, and its
/// normal (the library keeps only its direction) is (w, h, -1) with the glyph's padded size in
/// texels, negative for a left or top corner, so no sample reaches a neighbouring glyph.
/// </summary>
internal sealed unsafe class OutlineShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragRect;
        flat out float fragReach;
        flat out int fragCount;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            float d = -vertexPosition.z;
            bool ring16 = d >= 1000.0;
            float reach = d - (ring16 ? 1000.0 : 10.0);
            vec2 ratio = vertexNormal.xy / -vertexNormal.z;
            vec2 size = floor(abs(ratio) + 0.5);
            vec2 corner = step(0.0, ratio);
            vec2 lo = vertexTexCoord + reach - corner * (size + 2.0 * reach);
            fragRect = vec4(lo, lo + size);
            fragReach = reach;
            fragCount = ring16 ? 16 : 8;
            gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragRect;
        flat in float fragReach;
        flat in int fragCount;
        uniform sampler2D texture0;
        uniform vec2 atlasSize;
        uniform vec2 ring8[8];
        uniform vec2 ring16[16];
        out vec4 finalColor;
        void main()
        {
            float keep = 1.0;
            for (int i = 0; i < fragCount; i++)
            {
                vec2 p = fragTexCoord - (fragCount == 16 ? ring16[i] : ring8[i % 8]) * fragReach;
                vec2 inside = step(fragRect.xy, p) * step(p, fragRect.zw);
                keep *= 1.0 - fragColor.a * inside.x * inside.y * textureLod(texture0, p / atlasSize, 0.0).a;
            }
            float alpha = 1.0 - keep;
            if (alpha <= 0.0) discard;
            finalColor = vec4(fragColor.rgb, alpha);
        }
        """;

    // The programs of one ring also draw a run's own glyphs, as the library's shader does (their
    // normal, the library's, points at the viewer): a run of outlined labels is then one draw, not
    // a change of program and a draw for every outline and every text.
    private static readonly string FixedVertexSource = Edit(VertexSource,
        ("flat out int fragCount;", "flat out float fragGlyph;"),
        ("fragColor = vertexColor;", "fragColor = vertexColor;\n    fragGlyph = vertexNormal.z > 0.0 ? 1.0 : 0.0;"),
        ("fragCount = ring16 ? 16 : 8;", ""),
        ("gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);",
            "gl_Position = vertexNormal.z > 0.0 ? mvp * vec4(vertexPosition, 1.0) : mvp * vec4(vertexPosition.xy, -0.5, 1.0);"));

    /// <summary>The source with each text replaced, failing loudly when one is missing (a silent miss would draw wrong).</summary>
    private static string Edit(string source, params (string From, string To)[] edits)
    {
        foreach (var (from, to) in edits)
        {
            if (!source.Contains(from, StringComparison.Ordinal)) throw new InvalidOperationException($"outline shader: no '{from}' to replace");
            source = source.Replace(from, to, StringComparison.Ordinal);
        }
        return source;
    }

    // On a renderer that draws on the processor the loop above, its length read from the quad, runs
    // under masks and reads both rings every time: there each ring gets a program of its own whose
    // loop of fixed length unrolls into plain reads. The same products, in the same order.
    private static string FixedRingSource(int count) => $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragRect;
        flat in float fragReach;
        uniform sampler2D texture0;
        uniform vec2 atlasSize;
        uniform vec2 ring{{count}}[{{count}}];
        flat in float fragGlyph;
        out vec4 finalColor;
        void main()
        {
            if (fragGlyph > 0.5)
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor;
                return;
            }
            float keep = 1.0;
            for (int i = 0; i < {{count}}; i++)
            {
                vec2 p = fragTexCoord - ring{{count}}[i] * fragReach;
                vec2 inside = step(fragRect.xy, p) * step(p, fragRect.zw);
                keep *= 1.0 - fragColor.a * inside.x * inside.y * textureLod(texture0, p / atlasSize, 0.0).a;
            }
            float alpha = 1.0 - keep;
            if (alpha <= 0.0) discard;
            finalColor = vec4(fragColor.rgb, alpha);
        }
        """;

    // The same program writing only its coverage, into green: the screen's colour channels keep
    // all eight bits where its alpha channel may not exist. What it writes is what the program
    // above hands the blender, taken once for outlines drawn from a copy (see <see cref="OutlineCache"/>).
    private static string TakingSource(int count) => Edit(FixedRingSource(count),
        ("finalColor = vec4(fragColor.rgb, alpha);", "finalColor = vec4(1.0, alpha, 0.0, 1.0);"));

    /// <summary>Quads the outline batch holds before it flushes (the library's default).</summary>
    private const int BatchQuads = 8192;

    private readonly int _atlasSize;
    private readonly bool _loaded;
    private Vector2 _atlas;
    // The library's own batch is laid out for its shader, which reads no normals: outlines go
    // into a batch of their own, laid out for this shader.
    private RenderBatch* _batch;
    // The programs of one ring each (a renderer on the processor only), and their atlas size's slot.
    private readonly Shader _fixed8, _fixed16;
    private readonly int _fixed8Atlas, _fixed16Atlas;
    private readonly Shader _take8, _take16;
    private readonly int _take8Atlas, _take16Atlas;
    private readonly bool _fixedRings;
    private bool _held;
    private uint _heldProgram;

    /// <param name="fixedRings">A program per ring, for a renderer that draws on the processor.</param>
    public OutlineShader(Vector2[] ring8, Vector2[] ring16, bool fixedRings = false)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _loaded = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _atlasSize = Raylib.GetShaderLocation(Shader, "atlasSize");
        int r8 = Raylib.GetShaderLocation(Shader, "ring8");
        int r16 = Raylib.GetShaderLocation(Shader, "ring16");
        IsValid = _loaded && _atlasSize >= 0 && r8 >= 0 && r16 >= 0 && ring8.Length == 8 && ring16.Length == 16;
        if (!IsValid) return;
        fixed (Vector2* p = ring8) Raylib.SetShaderValueV(Shader, r8, p, ShaderUniformDataType.Vec2, 8);
        fixed (Vector2* p = ring16) Raylib.SetShaderValueV(Shader, r16, p, ShaderUniformDataType.Vec2, 16);
        if (fixedRings)
        {
            // Both are tried (not short-circuited): each sets its program, unloaded on disposal.
            _fixedRings = LoadFixed(ring8, FixedRingSource(8), out _fixed8, out _fixed8Atlas) & LoadFixed(ring16, FixedRingSource(16), out _fixed16, out _fixed16Atlas);
            if (!_fixedRings) Console.Error.WriteLine("warning: the outline programs of one ring did not build; outlines use the shared one");
            else CanTake = LoadFixed(ring8, TakingSource(8), out _take8, out _take8Atlas) & LoadFixed(ring16, TakingSource(16), out _take16, out _take16Atlas);
        }
        Rlgl.SetShader(Shader.Id, Shader.Locs);
        _batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
    }

    private static bool LoadFixed(Vector2[] ring, string fragment, out Shader shader, out int atlas)
    {
        shader = Raylib.LoadShaderFromMemory(FixedVertexSource, fragment);
        atlas = -1;
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return false;
        atlas = Raylib.GetShaderLocation(shader, "atlasSize");
        int loc = Raylib.GetShaderLocation(shader, "ring" + ring.Length);
        if (atlas < 0 || loc < 0) return false;
        fixed (Vector2* p = ring) Raylib.SetShaderValueV(shader, loc, p, ShaderUniformDataType.Vec2, ring.Length);
        return true;
    }

    /// <summary>Outline quads go into this shader's batch from here (what was drawn before is flushed).</summary>
    public void Begin(bool ring16)
    {
        if (!_held) Rlgl.SetRenderBatchActive(_batch);
        // Held, a change of ring is a change of program: what the other drew so far goes first.
        var program = _fixedRings ? ring16 ? _fixed16 : _fixed8 : Shader;
        if (_held && program.Id != _heldProgram)
        {
            DrawStats.Count();
            _heldProgram = program.Id;
        }
        Raylib.BeginShaderMode(program);
    }

    /// <summary>True when the programs that write an outline's coverage alone were built (see <see cref="BeginTaking"/>).</summary>
    public bool CanTake { get; }

    /// <summary>Like <see cref="Begin"/>, but the quads write their coverage alone, in green; <see cref="End"/> draws them.</summary>
    public void BeginTaking(bool ring16)
    {
        Rlgl.SetRenderBatchActive(_batch);
        Raylib.BeginShaderMode(ring16 ? _take16 : _take8);
    }

    /// <summary>Draws the outline quads and goes back to the library's batch and shader (held: later).</summary>
    public void End()
    {
        if (_held) return;
        Raylib.EndShaderMode();
        Rlgl.SetRenderBatchActive(null);
        DrawStats.Count();
    }

    /// <summary>True when the programs draw a run's glyphs too (see <see cref="Hold"/>).</summary>
    public bool DrawsGlyphs => _fixedRings;

    /// <summary>
    /// Until <see cref="Release"/> the outlines and the glyphs drawn over them stay in this batch and
    /// program, in the order drawn: labels side by side become one draw. Needs <see cref="DrawsGlyphs"/>.
    /// </summary>
    public void Hold()
    {
        if (_held || !_fixedRings) return;
        Rlgl.SetRenderBatchActive(_batch);
        Raylib.BeginShaderMode(_fixed8);
        _heldProgram = _fixed8.Id;
        _held = true;
    }

    /// <summary>Draws what is held and goes back to the library's batch and shader.</summary>
    public void Release()
    {
        if (!_held) return;
        _held = false;
        Raylib.EndShaderMode();
        Rlgl.SetRenderBatchActive(null);
        DrawStats.Count();
    }

    /// <summary>True between <see cref="Hold"/> and <see cref="Release"/>.</summary>
    public bool Held => _held;

    public Shader Shader { get; }
    /// <summary>False when the card would not build it; outlines are then drawn as copies.</summary>
    public bool IsValid { get; }

    /// <summary>The font atlas's size in texels; set it before the glyphs that use it are flushed.</summary>
    public void SetAtlas(Vector2 size)
    {
        if (size == _atlas) return;
        _atlas = size;
        Raylib.SetShaderValue(Shader, _atlasSize, &size, ShaderUniformDataType.Vec2);
        if (!_fixedRings) return;
        Raylib.SetShaderValue(_fixed8, _fixed8Atlas, &size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_fixed16, _fixed16Atlas, &size, ShaderUniformDataType.Vec2);
        if (!CanTake) return;
        Raylib.SetShaderValue(_take8, _take8Atlas, &size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_take16, _take16Atlas, &size, ShaderUniformDataType.Vec2);
    }

    /// <summary>The widest outline (in atlas texels) a depth can carry.</summary>
    public const float MaxReach = 900f;

    /// <summary>The depth an outline vertex carries: the ring and the reach (the quad itself is drawn at one depth).</summary>
    public static float OutlineDepth(bool ring16, float reachTexels) => -((ring16 ? 1000f : 10f) + reachTexels);

    public void Dispose()
    {
        if (_batch != null)
        {
            Rlgl.UnloadRenderBatch(*_batch);
            NativeMemory.Free(_batch);
            _batch = null;
        }
        if (_loaded) Raylib.UnloadShader(Shader);
        if (_fixed8.Id != 0 && _fixed8.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_fixed8);
        if (_fixed16.Id != 0 && _fixed16.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_fixed16);
        if (_take8.Id != 0 && _take8.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_take8);
        if (_take16.Id != 0 && _take16.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_take16);
    }
}
