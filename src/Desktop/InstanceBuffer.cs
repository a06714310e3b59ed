using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>What the lit programs read per instance: the model matrix in display space and the colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MeshInstance
{
    /// <summary>The mesh's local fix-up, the object's world matrix and the display mirror, as System.Numerics lays it out (GL reads its rows as columns).</summary>
    public Matrix4x4 Model;
    public Vector4 Colour;

    public MeshInstance(in Matrix4x4 model, Vector4 colour)
    {
        Model = model;
        Colour = colour;
    }
}

/// <summary>
/// One vertex buffer of <see cref="MeshInstance"/>s that every primitive mesh's vertex array reads through
/// the instance attributes, so a whole batch of one mesh goes to the GL in one instanced draw. Batches of
/// a frame are written one after another into the buffer (none overwrites one drawn earlier in the frame
/// unless the frame outgrows it), and each draw points the attributes at its own stretch.
/// </summary>
public sealed unsafe class InstanceBuffer : IDisposable
{
    /// <summary>Attribute location of the model matrix's first column; the matrix takes four, the colour the next.</summary>
    public const int ModelLocation = 8;
    public const int ColourLocation = 12;

    private const int Capacity = 4096;
    private const int GlFloat = 0x1406;
    private static readonly int Stride = sizeof(MeshInstance);

    private uint vbo;
    private int used;
    private readonly HashSet<uint> attached = new();

    public InstanceBuffer()
    {
        vbo = Rlgl.LoadVertexBuffer(null, Capacity * Stride, true);
    }

    /// <summary>Starts a frame: the whole buffer is free again.</summary>
    public void BeginFrame() => used = 0;

    /// <summary>Draws <paramref name="items"/> instances of <paramref name="mesh"/> with the program and state already bound.</summary>
    public void Draw(in Mesh mesh, ReadOnlySpan<MeshInstance> items)
    {
        if (vbo == 0 || mesh.VaoId == 0) return;
        Attach(mesh);
        while (items.Length > 0)
        {
            int n = Math.Min(items.Length, Capacity);
            // A frame that outgrows the buffer starts over at its head: the GL keeps every earlier draw's data.
            if (used + n > Capacity) used = 0;
            int offset = used * Stride;
            fixed (MeshInstance* p = items) Rlgl.UpdateVertexBuffer(vbo, p, n * Stride, offset);
            Rlgl.EnableVertexArray(mesh.VaoId);
            Point(offset);
            if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, n);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, n);
            Rlgl.DisableVertexArray();
            used += n;
            items = items[n..];
        }
    }

    /// <summary>Adds the instance attributes to the mesh's vertex array, once.</summary>
    private void Attach(in Mesh mesh)
    {
        if (!attached.Add(mesh.VaoId)) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (uint i = 0; i < 5; i++)
        {
            Rlgl.EnableVertexAttribute(ModelLocation + i);
            Rlgl.SetVertexAttributeDivisor(ModelLocation + i, 1);
        }
        Point(0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Points the bound vertex array's instance attributes at the stretch from <paramref name="offset"/> bytes.</summary>
    private void Point(int offset)
    {
        Rlgl.EnableVertexBuffer(vbo);
        for (int c = 0; c < 4; c++)
            Rlgl.SetVertexAttribute((uint)(ModelLocation + c), 4, GlFloat, false, Stride, offset + c * 16);
        Rlgl.SetVertexAttribute(ColourLocation, 4, GlFloat, false, Stride, offset + 64);
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
        attached.Clear();
    }
}
