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

    private readonly Shader _shader;
    private Material _material;
    private Mesh _mesh;
    private readonly float[] _positions = new float[ChunkVertices * 3];
    private readonly float[] _normals = new float[ChunkVertices * 3];
    private readonly byte[] _colors = new byte[ChunkVertices * 4];
    private readonly float[] _texCoords = new float[ChunkVertices * 2];
    private readonly ushort[] _indices = new ushort[ChunkIndices];
    private readonly FlatRenderer _flats;
    private readonly int _locAmbient, _locViewPos, _locFogColor, _locFogDistance, _locLightCount, _locLightPos, _locLightColor, _locLightRange;
    private readonly Vector3[] _lightPos = new Vector3[DrawList.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[DrawList.MaxLights];
    private readonly float[] _lightRange = new float[DrawList.MaxLights];
    private int _used;
    private int _usedIndices;
    private float[] _sortKeys = new float[1024];
    private int[] _sortOrder = new int[1024];
    private int[] _offsets = new int[1025];
    private int[] _indexOffsets = new int[1025];
    private DrawList? _current;
    private readonly FixedMeshes _fixed = new();
    private Frustum _frustum;

    // The parallel pass reads its range from fields, so one delegate made here serves every frame.
    private readonly WorkerCrew _crew = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
    private readonly Action<int> _tessellateShare;
    private int _shareFirst, _shareLast, _sharePer;

    // Below this many vertices a frame is tessellated on one thread; above, the work is split.
    private const int ParallelVertices = 24_000;

    public SceneRenderer(FlatRenderer flats)
    {
        _tessellateShare = TessellateShare;
        _flats = flats;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogDistance = Raylib.GetShaderLocation(_shader, "fogDistance");
        _locLightCount = Raylib.GetShaderLocation(_shader, "lightCount");
        _locLightPos = Raylib.GetShaderLocation(_shader, "lightPos");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locLightRange = Raylib.GetShaderLocation(_shader, "lightRange");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        _mesh = new Mesh { VertexCount = ChunkVertices, TriangleCount = ChunkIndices / 3 };
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        _mesh.Normals = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 2 * sizeof(float)));
        _mesh.Colors = (byte*)Raylib.MemAlloc((uint)(ChunkVertices * 4));
        _mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(ChunkIndices * sizeof(ushort)));
        Raylib.UploadMesh(ref _mesh, true);
    }

    public string Name => "pipeline";

    /// <summary>The fixed solids' meshes: how often they were built and what the last frame drew of them.</summary>
    public FixedMeshes Fixed => _fixed;

    /// <summary>Shared vertices of the frame's own solids the last <see cref="Draw"/> tessellated and sent.</summary>
    public int FrameVertices { get; private set; }

    /// <summary>False when the lit shader failed to compile and Raylib fell back to its default one.</summary>
    public bool Lit => _shader.Id != Rlgl.GetShaderIdDefault();

    public void Draw(DrawList list, int width, int height)
    {
        var camera = list.Camera;
        Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Target, camera.Up, camera.FovYDegrees, CameraProjection.Perspective));
        SetFrameUniforms(list);
        _frustum = new Frustum(camera, width, height);

        FrameVertices = 0;
        Rlgl.EnableDepthMask();
        _fixed.Draw(list, _material, _frustum, backdrop: false);
        DrawSolids(list, camera.Position, opaque: true);
        _fixed.Draw(list, _material, _frustum, backdrop: true);

        foreach (ref readonly var wire in list.Wires)
            RawRenderer.DrawWire(wire);
        foreach (ref readonly var line in list.Lines)
            Raylib.DrawLine3D(line.From, line.To, line.Color);
        Rlgl.DrawRenderBatchActive();

        Rlgl.DisableDepthMask();
        DrawSolids(list, camera.Position, opaque: false);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        _flats.Draw(list);
    }

    private void SetFrameUniforms(DrawList list)
    {
        var camera = list.Camera;
        Raylib.SetShaderValue(_shader, _locAmbient, ToVector(list.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, ToVector(list.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogDistance, list.FogDistance, ShaderUniformDataType.Float);
        var lights = list.Lights;
        for (var i = 0; i < lights.Length; i++)
        {
            _lightPos[i] = lights[i].Position;
            _lightColor[i] = ToVector(lights[i].Color);
            _lightRange[i] = 1f / (lights[i].Range * lights[i].Range); // the shader wants 1/range²
        }

        Raylib.SetShaderValue(_shader, _locLightCount, lights.Length, ShaderUniformDataType.Int);
        if (lights.Length > 0)
        {
            Raylib.SetShaderValueV(_shader, _locLightPos, _lightPos, ShaderUniformDataType.Vec3, lights.Length);
            Raylib.SetShaderValueV(_shader, _locLightColor, _lightColor, ShaderUniformDataType.Vec3, lights.Length);
            Raylib.SetShaderValueV(_shader, _locLightRange, _lightRange, ShaderUniformDataType.Float, lights.Length);
        }
    }

    private static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private void DrawSolids(DrawList list, Vector3 eye, bool opaque)
    {
        _current = list;
        var solids = list.Solids;
        // Opaque solids go nearest first, so the depth test rejects hidden floor and wall pixels before
        // the lighting runs on them; see-through ones go farthest first so they blend over each other.
        var count = 0;
        // See-through fixed solids are sorted in with the frame's own; their codes follow the frame's.
        var fixedSolids = !opaque && list.FixedSolidCount > 0 ? list.Fixed.Solids : [];
        if (_sortKeys.Length < solids.Length + fixedSolids.Length)
        {
            _sortKeys = new float[(solids.Length + fixedSolids.Length) * 2];
            _sortOrder = new int[(solids.Length + fixedSolids.Length) * 2];
        }

        for (var i = 0; i < solids.Length + fixedSolids.Length; i++)
        {
            ref readonly var solid = ref At(list, i);
            if ((solid.Color.A == 255) != opaque || !InView(solid))
                continue;
            var d = Vector3.DistanceSquared(solid.Model.Translation, eye);
            _sortKeys[count] = opaque ? d : -d;
            _sortOrder[count] = i;
            count++;
        }

        Array.Sort(_sortKeys, _sortOrder, 0, count);
        if (_offsets.Length < count + 1)
        {
            _offsets = new int[_sortOrder.Length + 1];
            _indexOffsets = new int[_sortOrder.Length + 1];
        }

        // Batches that fit one vertex buffer; each is tessellated (in parallel when large) and drawn.
        var first = 0;
        while (first < count)
        {
            var used = 0;
            var usedIndices = 0;
            var last = first;
            for (; last < count; last++)
            {
                var (vertices, indices) = SolidTessellator.SharedCount(At(list, _sortOrder[last]), eye);
                if (vertices > ChunkVertices || indices > ChunkIndices)
                    vertices = indices = 0; // never fits; skipped
                if (used + vertices > ChunkVertices || usedIndices + indices > ChunkIndices)
                    break;
                _offsets[last] = used;
                _indexOffsets[last] = usedIndices;
                used += vertices;
                usedIndices += indices;
            }

            // Closes the batch's last slot.
            _offsets[last] = used;
            _indexOffsets[last] = usedIndices;

            Tessellate(first, last, used);
            _used = used;
            _usedIndices = usedIndices;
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
        var reach = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        // Half the unit shape's diagonal, and a capsule's extra length.
        var radius = reach * 0.87f * MathF.Max(1f, solid.CapsuleHeight);
        return !float.IsFinite(radius) || _frustum.Touches(m.Translation, radius);
    }

    private void Tessellate(int first, int last, int vertices)
    {
        var list = _current!;
        if (vertices < ParallelVertices)
        {
            for (var k = first; k < last; k++)
                WriteOne(list, k);
            return;
        }

        var workers = _crew.Workers;
        _shareFirst = first;
        _shareLast = last;
        _sharePer = ((last - first) + workers - 1) / workers;
        _crew.Run(workers, _tessellateShare);
    }

    private void TessellateShare(int worker)
    {
        var list = _current!;
        var end = Math.Min(_shareLast, _shareFirst + ((worker + 1) * _sharePer));
        for (var k = _shareFirst + (worker * _sharePer); k < end; k++)
            WriteOne(list, k);
    }

    private void WriteOne(DrawList list, int k)
    {
        ref readonly var solid = ref At(list, _sortOrder[k]);
        var n = _indexOffsets[k + 1] - _indexOffsets[k];
        if (n == 0)
            return;
        var written = SolidTessellator.WriteShared(solid, list.Camera.Position, _offsets[k], _indexOffsets[k], _positions, _normals, _colors, _texCoords, _indices);
        if (written == 0)
        {
            // A skipped (degenerate) solid leaves its slot: triangles of one repeated vertex show nothing.
            Array.Fill(_indices, (ushort)0, _indexOffsets[k], n);
        }
    }

    private void Flush()
    {
        if (_used == 0)
            return;
        fixed (float* p = _positions)
            Raylib.UpdateMeshBuffer(_mesh, 0, p, _used * 3 * sizeof(float), 0);
        fixed (float* t = _texCoords)
            Raylib.UpdateMeshBuffer(_mesh, 1, t, _used * 2 * sizeof(float), 0);
        fixed (float* n = _normals)
            Raylib.UpdateMeshBuffer(_mesh, 2, n, _used * 3 * sizeof(float), 0);
        fixed (byte* c = _colors)
            Raylib.UpdateMeshBuffer(_mesh, 3, c, _used * 4, 0);
        // The index buffer is part of the mesh's vertex array: bound with it, no other array picks it up.
        Rlgl.EnableVertexArray(_mesh.VaoId);
        fixed (ushort* i = _indices)
            Rlgl.UpdateVertexBufferElements(_mesh.VboId[Mesh.VboIdIndexIndices], i, _usedIndices * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        FrameVertices += _used;
        var mesh = _mesh;
        mesh.VertexCount = _used;
        mesh.TriangleCount = _usedIndices / 3;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        _used = 0;
        _usedIndices = 0;
    }

    public void Dispose()
    {
        // The material's shader is ours; unloading the material would also free the default maps.
        Raylib.UnloadShader(_shader);
        Raylib.UnloadMesh(_mesh);
        _fixed.Dispose();
        _crew.Dispose();
    }
}
