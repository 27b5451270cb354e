using System.Numerics;
using Raylib_cs;

namespace Shellstack.Desktop;

/// <summary>
/// Draws many copies of one mesh in one call. Each copy's placement, normal transform, blend
/// weight and colour go into one per-frame buffer that the lighting shader reads per instance.
/// A draw call costs a software renderer as much as hundreds of triangles, and a stack is dozens
/// of copies of one shell.
/// </summary>
internal sealed unsafe class MeshInstancer : IDisposable
{
    /// <summary>The first attribute slot the shader reads instances from (the library's own end at 8).</summary>
    public const int FirstLocation = 9;

    // Three rows of the placement, three of the normal transform (the first carries the blend
    // weight in w, the second the glow), the colour.
    private const int Attributes = 7;
    private const int FloatsPerInstance = Attributes * 4;
    private const int Stride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;

    // Room for a busy level from the start: growing mid-run is a one-off the frame meter sees.
    private float[] _data = new float[1024 * FloatsPerInstance];
    private int _count;
    private uint _buffer;
    private int _bufferCapacity;
    // Counts the buffers made: a new one may get a deleted one's number.
    private int _generation;

    public int Count => _count;

    public void Begin() => _count = 0;

    /// <summary>Adds a copy placed by a row-vector model matrix; returns its index.</summary>
    public int Add(in Matrix4x4 m, Vector4 color, float weight, float emission = 0f)
    {
        if ((_count + 1) * FloatsPerInstance > _data.Length) Array.Resize(ref _data, _data.Length * 2);
        if (!Matrix4x4.Invert(m, out var inv)) inv = Matrix4x4.Identity;
        var d = _data.AsSpan(_count * FloatsPerInstance, FloatsPerInstance);
        // world = rows . (local, 1): the columns of the row-vector matrix.
        d[0] = m.M11; d[1] = m.M21; d[2] = m.M31; d[3] = m.M41;
        d[4] = m.M12; d[5] = m.M22; d[6] = m.M32; d[7] = m.M42;
        d[8] = m.M13; d[9] = m.M23; d[10] = m.M33; d[11] = m.M43;
        // Normals go through the inverse transpose, which for these rows is the inverse itself.
        d[12] = inv.M11; d[13] = inv.M12; d[14] = inv.M13; d[15] = weight;
        d[16] = inv.M21; d[17] = inv.M22; d[18] = inv.M23; d[19] = emission;
        d[20] = inv.M31; d[21] = inv.M32; d[22] = inv.M33; d[23] = 0f;
        d[24] = color.X; d[25] = color.Y; d[26] = color.Z; d[27] = color.W;
        return _count++;
    }

    /// <summary>The floats written for copy <paramref name="index"/>: three placement rows, three normal rows (blend weight and glow in the first two's w), the colour.</summary>
    internal ReadOnlySpan<float> Instance(int index) => _data.AsSpan(index * FloatsPerInstance, FloatsPerInstance);

    /// <summary>Sends this frame's copies to the card; call once, before the draws.</summary>
    public void Upload()
    {
        if (_count == 0) return;
        fixed (float* p = _data)
        {
            if (_count > _bufferCapacity)
            {
                if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                _bufferCapacity = _data.Length / FloatsPerInstance;
                _buffer = Rlgl.LoadVertexBuffer(p, _bufferCapacity * Stride, true);
                _generation++;
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_buffer, p, _count * Stride, 0);
            }
        }
    }

    /// <summary>Draws copies first .. first + count - 1 of one mesh with the shader already bound.</summary>
    public void Draw(GpuMesh gpu, int first, int count)
    {
        if (count <= 0 || _buffer == 0) return;
        if (BaseInstance.Available)
        {
            DrawFromBase(gpu, first, count);
            return;
        }
        if (!Rlgl.EnableVertexArray(gpu.Mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(_buffer);
        for (int k = 0; k < Attributes; k++)
        {
            uint location = (uint)(FirstLocation + k);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, first * Stride + k * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        if (gpu.Mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, gpu.Mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, gpu.Mesh.VertexCount, count);
        // Other draws of this mesh (the plain path) must not read the instance slots.
        for (int k = 0; k < Attributes; k++) Rlgl.DisableVertexAttribute((uint)(FirstLocation + k));
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        DrawStats.Count();
    }

    /// <summary>
    /// With draws that start at a given copy the instance slots of each mesh's vertex array stay
    /// pointed at the buffer's start, set once: changing them before every draw made the driver
    /// take the vertex layout apart and build it again, draw after draw.
    /// </summary>
    private void DrawFromBase(GpuMesh gpu, int first, int count)
    {
        uint vao = gpu.Mesh.VaoId;
        if (!Rlgl.EnableVertexArray(vao)) return;
        if (gpu.InstancedVao != vao || gpu.InstancedGeneration != _generation)
        {
            Rlgl.EnableVertexBuffer(_buffer);
            for (int k = 0; k < Attributes; k++)
            {
                uint location = (uint)(FirstLocation + k);
                Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, k * 4 * sizeof(float));
                Rlgl.EnableVertexAttribute(location);
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }
            Rlgl.DisableVertexBuffer();
            gpu.InstancedVao = vao;
            gpu.InstancedGeneration = _generation;
        }
        if (gpu.Mesh.Indices != null) BaseInstance.DrawElements(gpu.Mesh.TriangleCount * 3, count, (uint)first);
        else BaseInstance.DrawArrays(gpu.Mesh.VertexCount, count, (uint)first);
        Rlgl.DisableVertexArray();
        DrawStats.Count();
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _bufferCapacity = 0;
    }
}
