using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PigSiege.Desktop.Rendering;

/// <summary>What each instance of a primitive brings to the GPU: its model matrix, normal matrix and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    /// <summary>Raylib-space model matrix with its columns one after another, as GL reads a mat4 attribute.</summary>
    public Matrix4x4 Model;
    /// <summary>Columns of the normal matrix (the inverse transpose of the model's 3 x 3 part), w unused.</summary>
    public Vector4 Normal0, Normal1, Normal2;
    public Vector4 Color;

    public const int Stride = 128;

    /// <summary>
    /// Fills the instance from a mirrored row-vector world matrix. The normal matrix is worked out here once
    /// per instance rather than for every vertex on the GPU; it keeps normals square to surfaces under
    /// non-uniform scale.
    /// </summary>
    public void Set(in Matrix4x4 mirroredRows, Vector4 color)
    {
        Model = mirroredRows;
        Color = color;
        if (Matrix4x4.Invert(mirroredRows, out var inv))
        {
            Normal0 = new Vector4(inv.M11, inv.M21, inv.M31, 0);
            Normal1 = new Vector4(inv.M12, inv.M22, inv.M32, 0);
            Normal2 = new Vector4(inv.M13, inv.M23, inv.M33, 0);
        }
        else
        {
            // A flattened instance: its own axes are as good a guess as any.
            Normal0 = new Vector4(mirroredRows.M11, mirroredRows.M12, mirroredRows.M13, 0);
            Normal1 = new Vector4(mirroredRows.M21, mirroredRows.M22, mirroredRows.M23, 0);
            Normal2 = new Vector4(mirroredRows.M31, mirroredRows.M32, mirroredRows.M33, 0);
        }
    }
}

/// <summary>
/// All instances of one primitive mesh drawn with one instanced draw call. The batch has its own vertex
/// array over the mesh's buffers plus an instance buffer, which grows when needed and is refilled each
/// frame from an array that is reused, so a frame allocates nothing.
/// </summary>
public sealed unsafe class InstanceBatch : IDisposable
{
    private const int GlFloat = 0x1406;

    private readonly uint _vao;
    private uint _instanceBuffer;
    private int _capacity;
    private readonly int _indexCount;
    private readonly LitShader _shader;
    private InstanceData[] _data = new InstanceData[64];

    public InstanceBatch(Mesh mesh, LitShader shader)
    {
        _shader = shader;
        _indexCount = mesh.TriangleCount * 3;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(mesh.VboId[Mesh.VboIdIndexVertices]);
        Attribute(shader.PositionLocation, 3, 0, 0, divisor: 0);
        Rlgl.EnableVertexBuffer(mesh.VboId[Mesh.VboIdIndexNormals]);
        Attribute(shader.NormalLocation, 3, 0, 0, divisor: 0);
        Rlgl.EnableVertexBufferElement(mesh.VboId[Mesh.VboIdIndexIndices]);
        Grow(256);
        Rlgl.DisableVertexArray();
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 mirroredRows, Vector4 color)
    {
        if (Count == _data.Length) Array.Resize(ref _data, _data.Length * 2);
        _data[Count++].Set(mirroredRows, color);
    }

    /// <summary>Draws the instances added since <see cref="Clear"/>; the shader must be bound.</summary>
    public void Draw()
    {
        if (Count == 0 || _indexCount == 0) return;
        Rlgl.EnableVertexArray(_vao);
        if (Count > _capacity) Grow(Math.Max(Count, _capacity * 2));
        fixed (InstanceData* p = _data) Rlgl.UpdateVertexBuffer(_instanceBuffer, p, Count * InstanceData.Stride, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, _indexCount, null, Count);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Makes a larger instance buffer and points the instance attributes at it; the vertex array must be bound.</summary>
    private void Grow(int capacity)
    {
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _capacity = capacity;
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Stride, true);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        for (int column = 0; column < 4; column++)
            Attribute(_shader.TransformLocation + column, 4, InstanceData.Stride, column * 16, divisor: 1);
        for (int column = 0; column < 3; column++)
            Attribute(_shader.NormalMatrixLocation + column, 3, InstanceData.Stride, 64 + column * 16, divisor: 1);
        Attribute(_shader.ColorLocation, 4, InstanceData.Stride, 112, divisor: 1);
    }

    private static void Attribute(int location, int size, int stride, int offset, int divisor)
    {
        Rlgl.SetVertexAttribute((uint)location, size, GlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        if (divisor > 0) Rlgl.SetVertexAttributeDivisor((uint)location, divisor);
    }

    public void Dispose()
    {
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        // The vertex array only borrows the mesh's buffers; the mesh frees them.
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
    }
}
