using System.Numerics;
using Raylib_cs;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// The draw list's fixed solids built into indexed meshes, one per patch of the floor plan, rebuilt only
/// when the list's fixed version moves on. Each frame only the patches the camera can see are drawn.
/// </summary>
public sealed unsafe class FixedMeshes : IDisposable
{
    /// <summary>Side of a patch, metres: small enough that most of the club falls outside the view.</summary>
    public const float PatchSize = 8f;

    // An eye this little above a level face looking down sees it edge on, if at all.
    private const float FacesDownMargin = 0.01f;

    private readonly List<(Mesh Mesh, Vector3 Min, Vector3 Max, bool Backdrop, float FacesDownBelow)> meshes = [];
    private readonly Dictionary<(int X, int Z), List<int>> patches = [];
    private readonly FixedMeshBuilder builder = new();
    private readonly FixedMeshBuilder facesDown = new();

    private DrawList? built;
    private bool backdrop;
    private int builtVersion;

    public FixedMeshes()
    {
        // The first build comes while the game plays: its code is compiled here, before the window shows.
        var box = new DrawList();
        box.Cube(Vector3.Zero, Vector3.One, Raylib_cs.Color.White);
        var (vertices, indices) = SolidTessellator.SharedCount(box.Solids[0], SolidTessellator.EveryFace);
        builder.Add(box.Solids[0], vertices, indices, facesDown);
        builder.Reset();
        facesDown.Reset();
    }

    public int MeshCount => meshes.Count;
    public int Builds { get; private set; }

    /// <summary>The longest build so far, milliseconds.</summary>
    public double WorstBuildMs { get; private set; }

    /// <summary>Vertices drawn by the last <see cref="Draw"/>, after patches out of view were left out.</summary>
    public int DrawnVertices { get; private set; }

    /// <summary>
    /// Draws the opaque fixed solids of <paramref name="list"/>, building them first when they changed: the
    /// props, or with <paramref name="backdrop"/> the solids larger than a patch (floors, walls). A frame draws
    /// the backdrop first, then the props.
    /// </summary>
    public void Draw(DrawList list, Material material, in Frustum frustum, bool backdrop)
    {
        if (!ReferenceEquals(list, built) || list.FixedVersion != builtVersion)
            Build(list);
        if (backdrop)
            DrawnVertices = 0;
        float eyeHeight = list.Camera.Position.Y;
        foreach (var (mesh, min, max, isBackdrop, facesDownBelow) in meshes)
        {
            // A mesh of faces that look down is turned away from an eye above all of them.
            if (isBackdrop != backdrop || eyeHeight > facesDownBelow || !frustum.Touches(min, max))
                continue;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            DrawnVertices += mesh.VertexCount;
        }
    }

    private void Build(DrawList list)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        BuildMeshes(list);
        WorstBuildMs = Math.Max(WorstBuildMs, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private void BuildMeshes(DrawList list)
    {
        Release();
        built = list;
        builtVersion = list.FixedVersion;
        Builds++;
        foreach (var p in patches.Values)
            p.Clear();
        var solids = list.FixedSolidCount > 0 ? list.Fixed.Solids : [];
        for (int i = 0; i < solids.Length; i++)
        {
            if (solids[i].Color.A != 255)
                continue; // see-through ones are sorted with the frame's own
            var m = solids[i].Model;
            var at = m.Translation;
            float reach = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            // Backdrop solids share one key far from any patch.
            var key = reach > PatchSize ? (int.MinValue, int.MinValue) : ((int)MathF.Floor(at.X / PatchSize), (int)MathF.Floor(at.Z / PatchSize));
            if (!patches.TryGetValue(key, out var members))
                patches[key] = members = [];
            members.Add(i);
        }

        foreach (var (key, members) in patches)
        {
            if (members.Count == 0)
                continue;
            backdrop = key.X == int.MinValue;
            builder.Reset();
            facesDown.Reset();
            foreach (int i in members)
            {
                // Every face: the camera will move, and the rasteriser drops the ones turned away.
                var (vertices, indices) = SolidTessellator.SharedCount(solids[i], SolidTessellator.EveryFace);
                if (!builder.Fits(vertices, indices))
                    Flush(builder, down: false);
                if (!facesDown.Fits(vertices, indices))
                    Flush(facesDown, down: true);
                builder.Add(solids[i], vertices, indices, facesDown);
            }

            Flush(builder, down: false);
            Flush(facesDown, down: true);
        }
    }

    /// <summary>Uploads what the builder holds as one mesh.</summary>
    private void Flush(FixedMeshBuilder b, bool down)
    {
        if (b.Count == 0)
            return;
        int count = b.Count;
        var mesh = new Mesh { VertexCount = count, TriangleCount = b.IndexCount / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(b.IndexCount * sizeof(ushort)));
        b.Positions.AsSpan(0, count * 3).CopyTo(new Span<float>(mesh.Vertices, count * 3));
        b.Normals.AsSpan(0, count * 3).CopyTo(new Span<float>(mesh.Normals, count * 3));
        b.TexCoords.AsSpan(0, count * 2).CopyTo(new Span<float>(mesh.TexCoords, count * 2));
        b.Colors.AsSpan(0, count * 4).CopyTo(new Span<byte>(mesh.Colors, count * 4));
        b.Indices.AsSpan(0, b.IndexCount).CopyTo(new Span<ushort>(mesh.Indices, b.IndexCount));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int v = 0; v < count; v++)
        {
            var p = new Vector3(b.Positions[v * 3], b.Positions[(v * 3) + 1], b.Positions[(v * 3) + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Raylib.UploadMesh(ref mesh, false);
        meshes.Add((mesh, min, max, backdrop, down ? max.Y + FacesDownMargin : float.PositiveInfinity));
        b.Reset();
    }

    private void Release()
    {
        foreach (var (mesh, _, _, _, _) in meshes)
            Raylib.UnloadMesh(mesh);
        meshes.Clear();
    }

    public void Dispose()
    {
        Release();
        built = null;
    }
}
