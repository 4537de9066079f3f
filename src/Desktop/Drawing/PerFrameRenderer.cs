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

    private readonly Shader _shader;
    private Material _material;
    private Mesh _mesh;
    private readonly float[] _positions = new float[ChunkVertices * 3];
    private readonly float[] _normals = new float[ChunkVertices * 3];
    private readonly byte[] _colors = new byte[ChunkVertices * 4];
    private readonly float[] _texCoords = new float[ChunkVertices * 2];
    private readonly FlatRenderer _flats;
    private readonly int _locAmbient, _locViewPos, _locFogColor, _locFogDistance, _locLightCount, _locLightPos, _locLightColor, _locLightRange;
    private readonly Vector3[] _lightPos = new Vector3[DrawList.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[DrawList.MaxLights];
    private readonly float[] _lightRange = new float[DrawList.MaxLights];
    private int _used;
    private float[] _sortKeys = new float[1024];
    private int[] _sortOrder = new int[1024];
    private int[] _offsets = new int[1025];
    private DrawList? _current;

    // The parallel pass reads its range from fields, so one delegate made here serves every frame.
    private readonly WorkerCrew _crew = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
    private readonly Action<int> _tessellateShare;
    private int _shareFirst, _shareLast, _sharePer;

    // Below this many vertices a frame is tessellated on one thread; above, the work is split.
    private const int ParallelVertices = 24_000;

    public PerFrameRenderer(FlatRenderer flats)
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

        _mesh = new Mesh { VertexCount = ChunkVertices, TriangleCount = ChunkVertices / 3 };
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        _mesh.Normals = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 2 * sizeof(float)));
        _mesh.Colors = (byte*)Raylib.MemAlloc((uint)(ChunkVertices * 4));
        Raylib.UploadMesh(ref _mesh, true);
    }

    public string Name => "per-frame";


    public void Draw(DrawList list, int width, int height)
    {
        var camera = list.Camera;
        Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Target, camera.Up, camera.FovYDegrees, CameraProjection.Perspective));
        SetFrameUniforms(list);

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

        _flats.DrawEach(list);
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
        if (_sortKeys.Length < solids.Length)
        {
            _sortKeys = new float[solids.Length * 2];
            _sortOrder = new int[solids.Length * 2];
        }

        for (var i = 0; i < solids.Length; i++)
        {
            if ((solids[i].Color.A == 255) != opaque)
                continue;
            var d = Vector3.DistanceSquared(solids[i].Model.Translation, eye);
            _sortKeys[count] = opaque ? d : -d;
            _sortOrder[count] = i;
            count++;
        }

        Array.Sort(_sortKeys, _sortOrder, 0, count);
        if (_offsets.Length < count + 1)
            _offsets = new int[_sortOrder.Length + 1];

        // Batches that fit one vertex buffer; each is tessellated (in parallel when large) and drawn.
        var first = 0;
        while (first < count)
        {
            var used = 0;
            var last = first;
            for (; last < count; last++)
            {
                var vertices = SolidTessellator.VertexCount(solids[_sortOrder[last]], eye);
                if (vertices > ChunkVertices)
                    vertices = 0; // never fits; skipped
                if (used + vertices > ChunkVertices)
                    break;
                _offsets[last] = used;
                used += vertices;
            }

            _offsets[last] = used; // closes the batch's last slot

            Tessellate(first, last, used);
            _used = used;
            Flush();
            first = last;
        }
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
        ref readonly var solid = ref list.Solids[_sortOrder[k]];
        var n = _offsets[k + 1] - _offsets[k];
        if (n == 0)
            return;
        var written = SolidTessellator.Write(solid, list.Camera.Position, _offsets[k], _positions, _normals, _colors, _texCoords);
        if (written == 0)
        {
            // A skipped (degenerate) solid leaves its slot: collapse it so no stale triangles show.
            Array.Clear(_positions, _offsets[k] * 3, n * 3);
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
        var mesh = _mesh;
        mesh.VertexCount = _used;
        mesh.TriangleCount = _used / 3;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        _used = 0;
    }

    public void Dispose()
    {
        // The material's shader is ours; unloading the material would also free the default maps.
        Raylib.UnloadShader(_shader);
        Raylib.UnloadMesh(_mesh);
        _crew.Dispose();
    }
}
