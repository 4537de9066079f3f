using System.Numerics;
using Raylib_cs;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// The pipeline as it was before fixed meshes: every solid tessellated on the CPU as triangle soup every
/// frame, none left out for being out of view. Kept so the benchmark can time before and after in turns.
/// </summary>
public sealed unsafe class PerFrameRenderer : IDrawListRenderer
{
    private const int ChunkVertices = 1 << 17;

    private readonly LitMaterial lit = new();
    private Mesh mesh;
    private readonly float[] positions = new float[ChunkVertices * 3];
    private readonly float[] normals = new float[ChunkVertices * 3];
    private readonly byte[] colors = new byte[ChunkVertices * 4];
    private readonly float[] texCoords = new float[ChunkVertices * 2];
    private readonly FlatRenderer flats;
    private int used;
    private float[] sortKeys = new float[1024];
    private int[] sortOrder = new int[1024];
    private int[] offsets = new int[1025];
    private DrawList? current;

    // The parallel pass reads its range from fields, so one delegate made here serves every frame.
    private readonly WorkerCrew crew = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
    private readonly Action<int> tessellateShare;
    private int shareFirst, shareLast, sharePer;

    // Below this many vertices a frame is tessellated on one thread; above, the work is split.
    private const int ParallelVertices = 24_000;

    public PerFrameRenderer(FlatRenderer flats)
    {
        tessellateShare = TessellateShare;
        this.flats = flats;

        mesh = new Mesh { VertexCount = ChunkVertices, TriangleCount = ChunkVertices / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(ChunkVertices * 4));
        Raylib.UploadMesh(ref mesh, true);
    }

    public string Name => "per-frame";


    public void Draw(DrawList list, int width, int height)
    {
        var camera = list.Camera;
        Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Target, camera.Up, camera.FovYDegrees, CameraProjection.Perspective));
        lit.SetFrameUniforms(list);

        Rlgl.EnableDepthMask();
        DrawSolids(list, camera.Position, opaque: true);

        foreach (ref readonly var wire in list.Wires)
            RawRenderer.DrawWire(wire);
        foreach (ref readonly var line in list.Lines)
            Raylib.DrawLine3D(line.From, line.To, line.Color);
        Rlgl.DrawRenderBatchActive();

        Rlgl.DisableDepthMask();
        DrawSolids(list, camera.Position, opaque: false);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        flats.DrawEach(list);
    }

    private void DrawSolids(DrawList list, Vector3 eye, bool opaque)
    {
        current = list;
        var solids = list.Solids;
        // Opaque solids go nearest first, so the depth test rejects hidden floor and wall pixels before
        // the lighting runs on them; see-through ones go farthest first so they blend over each other.
        int count = 0;
        if (sortKeys.Length < solids.Length)
        {
            sortKeys = new float[solids.Length * 2];
            sortOrder = new int[solids.Length * 2];
        }

        for (int i = 0; i < solids.Length; i++)
        {
            if ((solids[i].Color.A == 255) != opaque)
                continue;
            float d = Vector3.DistanceSquared(solids[i].Model.Translation, eye);
            sortKeys[count] = opaque ? d : -d;
            sortOrder[count] = i;
            count++;
        }

        Array.Sort(sortKeys, sortOrder, 0, count);
        if (offsets.Length < count + 1)
            offsets = new int[sortOrder.Length + 1];

        // Batches that fit one vertex buffer; each is tessellated (in parallel when large) and drawn.
        int first = 0;
        while (first < count)
        {
            int used = 0;
            int last = first;
            for (; last < count; last++)
            {
                int vertices = SolidTessellator.VertexCount(solids[sortOrder[last]], eye);
                if (vertices > ChunkVertices)
                    vertices = 0; // never fits; skipped
                if (used + vertices > ChunkVertices)
                    break;
                offsets[last] = used;
                used += vertices;
            }

            offsets[last] = used; // closes the batch's last slot

            Tessellate(first, last, used);
            this.used = used;
            Flush();
            first = last;
        }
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
        ref readonly var solid = ref list.Solids[sortOrder[k]];
        int n = offsets[k + 1] - offsets[k];
        if (n == 0)
            return;
        int written = SolidTessellator.Write(solid, list.Camera.Position, offsets[k], positions, normals, colors, texCoords);
        if (written == 0)
        {
            // A skipped (degenerate) solid leaves its slot: collapse it so no stale triangles show.
            Array.Clear(positions, offsets[k] * 3, n * 3);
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
        var mesh = this.mesh;
        mesh.VertexCount = used;
        mesh.TriangleCount = used / 3;
        Raylib.DrawMesh(mesh, lit.Material, Matrix4x4.Identity);
        used = 0;
    }

    public void Dispose()
    {
        lit.Dispose();
        Raylib.UnloadMesh(mesh);
        crew.Dispose();
    }
}
