using System.Numerics;
using Raylib_cs;

namespace Velvetine.Desktop.Drawing;

/// <summary>Common face of our pipeline and the raw-call baseline, so the benchmark swaps one for the other.</summary>
public interface IDrawListRenderer : IDisposable
{
    string Name { get; }

    /// <summary>Draws the list into the current frame (between BeginDrawing and EndDrawing).</summary>
    void Draw(DrawList list, int width, int height);
}

/// <summary>
/// Our pipeline: the fixed solids are drawn from meshes built once; the frame's own solids in view are
/// tessellated on the CPU over shared vertices into a few large buffers and drawn with one lit shader,
/// opaque first, then the see-through ones without depth writes.
/// </summary>
public sealed unsafe class SceneRenderer : IDrawListRenderer
{
    // Indices are 16-bit, so a batch holds at most this many shared vertices.
    private const int ChunkVertices = ushort.MaxValue;
    private const int ChunkIndices = 1 << 18;

    private readonly LitMaterial lit = new();
    private Mesh mesh;
    private readonly float[] positions = new float[ChunkVertices * 3];
    private readonly float[] normals = new float[ChunkVertices * 3];
    private readonly byte[] colors = new byte[ChunkVertices * 4];
    private readonly float[] texCoords = new float[ChunkVertices * 2];
    private readonly ushort[] indices = new ushort[ChunkIndices];
    private readonly FlatRenderer flats;
    private int used;
    private int usedIndices;
    private float[] sortKeys = new float[1024];
    private int[] sortOrder = new int[1024];
    private int[] offsets = new int[1025];
    private int[] indexOffsets = new int[1025];
    private DrawList? current;
    private readonly FixedMeshes fixedMeshes = new();
    private Frustum frustum;

    // The parallel pass reads its range from fields, so one delegate made here serves every frame.
    private readonly WorkerCrew crew = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
    private readonly Action<int> tessellateShare;
    private int shareFirst, shareLast, sharePer;

    // Below this many vertices a frame is tessellated on one thread; above, the work is split.
    private const int ParallelVertices = 24_000;

    public SceneRenderer(FlatRenderer flats)
    {
        tessellateShare = TessellateShare;
        this.flats = flats;

        mesh = new Mesh { VertexCount = ChunkVertices, TriangleCount = ChunkIndices / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(ChunkVertices * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(ChunkIndices * sizeof(ushort)));
        Raylib.UploadMesh(ref mesh, true);
    }

    public string Name => "pipeline";

    /// <summary>The fixed solids' meshes: how often they were built and what the last frame drew of them.</summary>
    public FixedMeshes Fixed => fixedMeshes;

    /// <summary>Shared vertices of the frame's own solids the last <see cref="Draw"/> tessellated and sent.</summary>
    public int FrameVertices { get; private set; }

    /// <summary>False when the lit shader failed to compile and Raylib fell back to its default one.</summary>
    public bool Lit => lit.Lit;

    public void Draw(DrawList list, int width, int height)
    {
        var camera = list.Camera;
        Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Target, camera.Up, camera.FovYDegrees, CameraProjection.Perspective));
        lit.SetFrameUniforms(list);
        frustum = new Frustum(camera, width, height);

        FrameVertices = 0;
        Rlgl.EnableDepthMask();
        // The software rasteriser fills only what has been flushed. The floors and walls cover most of the
        // screen, so they go first and are filled while the props and figures are sent; those are about half
        // the frame's vertices and are filled while the rest and the HUD are sent. A flush costs the filler a
        // pass over the whole frame, so there are no more than these two.
        fixedMeshes.Draw(list, lit.Material, frustum, backdrop: true);
        GlFlush.Now();
        fixedMeshes.Draw(list, lit.Material, frustum, backdrop: false);
        DrawSolids(list, camera.Position, opaque: true);
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();

        foreach (ref readonly var wire in list.Wires)
            RawRenderer.DrawWire(wire);
        foreach (ref readonly var line in list.Lines)
            Raylib.DrawLine3D(line.From, line.To, line.Color);
        Rlgl.DrawRenderBatchActive();

        Rlgl.DisableDepthMask();
        DrawSolids(list, camera.Position, opaque: false);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        flats.Draw(list);
    }

    private void DrawSolids(DrawList list, Vector3 eye, bool opaque)
    {
        current = list;
        var solids = list.Solids;
        // Opaque solids go nearest first, so the depth test rejects the pixels of what they hide before
        // those are filled; see-through ones go farthest first so they blend over each other.
        int count = 0;
        // See-through fixed solids are sorted in with the frame's own; their codes follow the frame's.
        var fixedSolids = !opaque && list.FixedSolidCount > 0 ? list.Fixed.Solids : [];
        if (sortKeys.Length < solids.Length + fixedSolids.Length)
        {
            sortKeys = new float[(solids.Length + fixedSolids.Length) * 2];
            sortOrder = new int[(solids.Length + fixedSolids.Length) * 2];
        }

        for (int i = 0; i < solids.Length + fixedSolids.Length; i++)
        {
            ref readonly var solid = ref At(list, i);
            if ((solid.Color.A == 255) != opaque || !InView(solid))
                continue;
            float d = Vector3.DistanceSquared(solid.Model.Translation, eye);
            sortKeys[count] = opaque ? d : -d;
            sortOrder[count] = i;
            count++;
        }

        Array.Sort(sortKeys, sortOrder, 0, count);
        if (offsets.Length < count + 1)
        {
            offsets = new int[sortOrder.Length + 1];
            indexOffsets = new int[sortOrder.Length + 1];
        }

        // Batches that fit one vertex buffer; each is tessellated (in parallel when large) and drawn.
        int first = 0;
        while (first < count)
        {
            int used = 0;
            int usedIndices = 0;
            int last = first;
            for (; last < count; last++)
            {
                var (vertices, indices) = SolidTessellator.SharedCount(At(list, sortOrder[last]), eye);
                if (vertices > ChunkVertices || indices > ChunkIndices)
                    vertices = indices = 0; // never fits; skipped
                if (used + vertices > ChunkVertices || usedIndices + indices > ChunkIndices)
                    break;
                offsets[last] = used;
                indexOffsets[last] = usedIndices;
                used += vertices;
                usedIndices += indices;
            }

            // Closes the batch's last slot.
            offsets[last] = used;
            indexOffsets[last] = usedIndices;

            Tessellate(first, last, used);
            this.used = used;
            this.usedIndices = usedIndices;
            Flush();
            first = last;
        }
    }

    /// <summary>The frame's solid <paramref name="code"/>, or past its end the fixed solid.</summary>
    private static ref readonly Solid At(DrawList list, int code)
    {
        var solids = list.Solids;
        return ref code < solids.Length ? ref solids[code] : ref list.Fixed.Solids[code - solids.Length];
    }

    /// <summary>A bounding sphere test: a solid wholly outside the view is not worth its vertices.</summary>
    private bool InView(in Solid solid)
    {
        var m = solid.Model;
        float reach = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        // Half the unit shape's diagonal, and a capsule's extra length.
        float radius = reach * 0.87f * MathF.Max(1f, solid.CapsuleHeight);
        return !float.IsFinite(radius) || frustum.Touches(m.Translation, radius);
    }

    private void Tessellate(int first, int last, int vertices)
    {
        var list = current!;
        if (vertices < ParallelVertices)
        {
            for (int k = first; k < last; k++)
                WriteOne(list, k);
            return;
        }

        int workers = crew.Workers;
        shareFirst = first;
        shareLast = last;
        sharePer = ((last - first) + workers - 1) / workers;
        crew.Run(workers, tessellateShare);
    }

    private void TessellateShare(int worker)
    {
        var list = current!;
        int end = Math.Min(shareLast, shareFirst + ((worker + 1) * sharePer));
        for (int k = shareFirst + (worker * sharePer); k < end; k++)
            WriteOne(list, k);
    }

    private void WriteOne(DrawList list, int k)
    {
        ref readonly var solid = ref At(list, sortOrder[k]);
        int n = indexOffsets[k + 1] - indexOffsets[k];
        if (n == 0)
            return;
        int written = SolidTessellator.WriteShared(solid, list.Camera.Position, offsets[k], indexOffsets[k], positions, normals, colors, texCoords, indices);
        if (written == 0)
        {
            // A skipped (degenerate) solid leaves its slot: triangles of one repeated vertex show nothing.
            Array.Fill(indices, (ushort)0, indexOffsets[k], n);
        }
    }

    private void Flush()
    {
        if (used == 0)
            return;
        fixed (float* p = positions)
            Raylib.UpdateMeshBuffer(this.mesh, 0, p, used * 3 * sizeof(float), 0);
        fixed (float* t = texCoords)
            Raylib.UpdateMeshBuffer(this.mesh, 1, t, used * 2 * sizeof(float), 0);
        fixed (float* n = normals)
            Raylib.UpdateMeshBuffer(this.mesh, 2, n, used * 3 * sizeof(float), 0);
        fixed (byte* c = colors)
            Raylib.UpdateMeshBuffer(this.mesh, 3, c, used * 4, 0);
        // The index buffer is part of the mesh's vertex array: bound with it, no other array picks it up.
        Rlgl.EnableVertexArray(this.mesh.VaoId);
        fixed (ushort* i = indices)
            Rlgl.UpdateVertexBufferElements(this.mesh.VboId[Mesh.VboIdIndexIndices], i, usedIndices * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        FrameVertices += used;
        var mesh = this.mesh;
        mesh.VertexCount = used;
        mesh.TriangleCount = usedIndices / 3;
        Raylib.DrawMesh(mesh, lit.Material, Matrix4x4.Identity);
        used = 0;
        usedIndices = 0;
    }

    public void Dispose()
    {
        lit.Dispose();
        Raylib.UnloadMesh(mesh);
        fixedMeshes.Dispose();
        crew.Dispose();
    }
}
