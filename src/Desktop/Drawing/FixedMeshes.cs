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

    private const int MaxVertices = ushort.MaxValue;

    private readonly List<(Mesh Mesh, Vector3 Min, Vector3 Max, bool Backdrop)> _meshes = [];
    private readonly Dictionary<(int X, int Z), List<int>> _patches = [];
    private readonly Dictionary<FixedVertex, ushort> _unique = [];
    private readonly FixedBuilder _builder = new();
    private readonly ushort[] _indexScratch = new ushort[MaxVertices];
    private readonly List<int> _order = new(MaxVertices);
    private DrawList? _built;
    private bool _backdrop;
    private int _builtVersion;

    public int MeshCount => _meshes.Count;
    public int Builds { get; private set; }

    /// <summary>Vertices drawn by the last <see cref="Draw"/>, after patches out of view were left out.</summary>
    public int DrawnVertices { get; private set; }

    private readonly record struct FixedVertex(Vector3 Position, Vector3 Normal, uint Color, float Glow);

    /// <summary>
    /// Draws the opaque fixed solids of <paramref name="list"/>, building them first when they changed: the
    /// props, or with <paramref name="backdrop"/> the solids larger than a patch (floors, walls). Those go
    /// last, so the depth test turns away the floor under everything that stands on it before it is shaded.
    /// </summary>
    public void Draw(DrawList list, Material material, in Frustum frustum, bool backdrop)
    {
        if (!ReferenceEquals(list, _built) || list.FixedVersion != _builtVersion)
            Build(list);
        if (!backdrop)
            DrawnVertices = 0;
        foreach (var (mesh, min, max, isBackdrop) in _meshes)
        {
            if (isBackdrop != backdrop || !frustum.Touches(min, max))
                continue;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            DrawnVertices += mesh.VertexCount;
        }
    }

    private void Build(DrawList list)
    {
        Release();
        _built = list;
        _builtVersion = list.FixedVersion;
        Builds++;
        foreach (var p in _patches.Values)
            p.Clear();
        var solids = list.FixedSolidCount > 0 ? list.Fixed.Solids : [];
        for (var i = 0; i < solids.Length; i++)
        {
            if (solids[i].Color.A != 255)
                continue; // see-through ones are sorted with the frame's own
            var m = solids[i].Model;
            var at = m.Translation;
            var reach = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            // Backdrop solids share one key far from any patch.
            var key = reach > PatchSize ? (int.MinValue, int.MinValue) : ((int)MathF.Floor(at.X / PatchSize), (int)MathF.Floor(at.Z / PatchSize));
            if (!_patches.TryGetValue(key, out var members))
                _patches[key] = members = [];
            members.Add(i);
        }

        foreach (var (key, members) in _patches)
        {
            if (members.Count == 0)
                continue;
            _backdrop = key.X == int.MinValue;
            _builder.Reset();
            foreach (var i in members)
            {
                // Every face: the camera will move, and the rasteriser drops the ones turned away.
                var n = SolidTessellator.VertexCount(solids[i], SolidTessellator.EveryFace);
                if (_builder.Count + n > MaxVertices)
                    Flush();
                _builder.Add(solids[i], n);
            }

            Flush();
        }
    }

    /// <summary>Shares the equal vertices of what the builder holds and uploads them as one mesh.</summary>
    private void Flush()
    {
        var b = _builder;
        if (b.Count == 0)
            return;
        _unique.Clear();
        // Kept from build to build: a club that changes now and then makes no garbage for it.
        var indices = _indexScratch;
        var order = _order;
        order.Clear();
        for (var v = 0; v < b.Count; v++)
        {
            var key = new FixedVertex(
                new Vector3(b.Positions[v * 3], b.Positions[(v * 3) + 1], b.Positions[(v * 3) + 2]),
                new Vector3(b.Normals[v * 3], b.Normals[(v * 3) + 1], b.Normals[(v * 3) + 2]),
                BitConverter.ToUInt32(b.Colors, v * 4), b.TexCoords[v * 2]);
            if (!_unique.TryGetValue(key, out var index))
            {
                index = (ushort)order.Count;
                _unique[key] = index;
                order.Add(v);
            }

            indices[v] = index;
        }

        var count = order.Count;
        var mesh = new Mesh { VertexCount = count, TriangleCount = b.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(b.Count * sizeof(ushort)));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var u = 0; u < count; u++)
        {
            var v = order[u];
            for (var c = 0; c < 3; c++)
            {
                mesh.Vertices[(u * 3) + c] = b.Positions[(v * 3) + c];
                mesh.Normals[(u * 3) + c] = b.Normals[(v * 3) + c];
            }

            mesh.TexCoords[u * 2] = b.TexCoords[v * 2];
            mesh.TexCoords[(u * 2) + 1] = 0f;
            for (var c = 0; c < 4; c++)
                mesh.Colors[(u * 4) + c] = b.Colors[(v * 4) + c];
            var p = new Vector3(b.Positions[v * 3], b.Positions[(v * 3) + 1], b.Positions[(v * 3) + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        for (var i = 0; i < b.Count; i++)
            mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        _meshes.Add((mesh, min, max, _backdrop));
        b.Reset();
    }

    private void Release()
    {
        foreach (var (mesh, _, _, _) in _meshes)
            Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }

    public void Dispose()
    {
        Release();
        _built = null;
    }

    /// <summary>Triangle soup of one mesh in the making.</summary>
    private sealed class FixedBuilder
    {
        public float[] Positions = new float[MaxVertices * 3];
        public float[] Normals = new float[MaxVertices * 3];
        public byte[] Colors = new byte[MaxVertices * 4];
        public float[] TexCoords = new float[MaxVertices * 2];
        public int Count;

        public void Reset() => Count = 0;

        public void Add(in Solid solid, int vertices)
        {
            if (vertices == 0 || Count + vertices > MaxVertices)
                return; // a lone solid past one mesh's reach is left out
            Count += SolidTessellator.Write(solid, SolidTessellator.EveryFace, Count, Positions, Normals, Colors, TexCoords);
        }
    }
}
