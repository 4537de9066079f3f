using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// Shared vertices and indices of one fixed mesh in the making. Faces that look straight down can be kept apart
/// in a second builder: the club is seen from above, so a mesh of those alone is almost never drawn.
/// </summary>
public sealed class FixedMeshBuilder
{
    public const int MaxVertices = ushort.MaxValue;
    public const int MaxIndices = 1 << 18;

    public readonly float[] Positions = new float[MaxVertices * 3];
    public readonly float[] Normals = new float[MaxVertices * 3];
    public readonly byte[] Colors = new byte[MaxVertices * 4];
    public readonly float[] TexCoords = new float[MaxVertices * 2];
    public readonly ushort[] Indices = new ushort[MaxIndices];
    public int Count;
    public int IndexCount;

    public void Reset() => Count = IndexCount = 0;

    public bool Fits(int vertices, int indices) => Count + vertices <= MaxVertices && IndexCount + indices <= MaxIndices;

    /// <summary>
    /// Adds the solid with every face; its level faces that look down go to <paramref name="facesDown"/> when given,
    /// which must have room for the whole solid.
    /// </summary>
    public void Add(in Solid solid, int vertices, int indices, FixedMeshBuilder? facesDown = null)
    {
        if (vertices == 0 || !Fits(vertices, indices))
            return; // a lone solid past one mesh's reach is left out
        int firstVertex = Count;
        int firstIndex = IndexCount;
        int written = SolidTessellator.WriteShared(solid, SolidTessellator.EveryFace, Count, IndexCount, Positions, Normals, Colors, TexCoords, Indices);
        if (written == 0)
            return; // degenerate: nothing of it is kept
        Count += written;
        IndexCount += indices;
        if (facesDown is not null)
            MoveFacesDown(firstVertex, firstIndex, facesDown);
    }

    /// <summary>Level (all three corners at one height) and facing down: seen only by an eye below that height.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool FacesDown(Vector3 a, Vector3 b, Vector3 c) =>
        a.Y == b.Y && b.Y == c.Y && Vector3.Cross(b - a, c - a).Y < 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 At(int vertex) => new(Positions[vertex * 3], Positions[(vertex * 3) + 1], Positions[(vertex * 3) + 2]);

    /// <summary>Moves the down-facing triangles of the solid last added, and the vertices only they use, into <paramref name="down"/>.</summary>
    // Builds run while the game plays, the first ones before tiered compilation has got here.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveFacesDown(int firstVertex, int firstIndex, FixedMeshBuilder down)
    {
        bool any = false;
        for (int t = firstIndex; t < IndexCount && !any; t += 3)
            any = FacesDown(At(Indices[t]), At(Indices[t + 1]), At(Indices[t + 2]));
        if (!any)
            return;

        int count = Count - firstVertex;
        if (scratch.Length < count)
            scratch = new int[Math.Max(count, scratch.Length * 2) * 2];
        var kept = scratch.AsSpan(0, count);
        var moved = scratch.AsSpan(count, count);
        kept.Fill(-1);
        moved.Fill(-1);
        int keptVertices = 0;
        int keptIndices = firstIndex;
        for (int t = firstIndex; t < IndexCount; t += 3)
        {
            bool isDown = FacesDown(At(Indices[t]), At(Indices[t + 1]), At(Indices[t + 2]));
            for (int k = 0; k < 3; k++)
            {
                int local = Indices[t + k] - firstVertex;
                if (isDown)
                {
                    if (moved[local] < 0)
                    {
                        moved[local] = down.Count++;
                        CopyVertex(this, firstVertex + local, down, moved[local]);
                    }

                    down.Indices[down.IndexCount++] = (ushort)moved[local];
                }
                else
                {
                    if (kept[local] < 0)
                        kept[local] = keptVertices++;
                    Indices[keptIndices++] = (ushort)(firstVertex + kept[local]);
                }
            }
        }

        // The kept vertices close ranks in the order they were first used, through a copy so no move overwrites
        // a vertex still to be moved.
        CopyAside(firstVertex, count);
        for (int local = 0; local < count; local++)
        {
            if (kept[local] >= 0)
                CopyVertex(copyPositions, copyNormals, copyColors, copyTexCoords, local, this, firstVertex + kept[local]);
        }

        Count = firstVertex + keptVertices;
        IndexCount = keptIndices;
    }

    private static void CopyVertex(FixedMeshBuilder from, int source, FixedMeshBuilder to, int target) =>
        CopyVertex(from.Positions, from.Normals, from.Colors, from.TexCoords, source, to, target);

    private static void CopyVertex(float[] positions, float[] normals, byte[] colors, float[] texCoords, int source, FixedMeshBuilder to, int target)
    {
        positions.AsSpan(source * 3, 3).CopyTo(to.Positions.AsSpan(target * 3, 3));
        normals.AsSpan(source * 3, 3).CopyTo(to.Normals.AsSpan(target * 3, 3));
        colors.AsSpan(source * 4, 4).CopyTo(to.Colors.AsSpan(target * 4, 4));
        texCoords.AsSpan(source * 2, 2).CopyTo(to.TexCoords.AsSpan(target * 2, 2));
    }

    // Reused from solid to solid: a build splits a few hundred.
    private int[] scratch = new int[256];
    private float[] copyPositions = [], copyNormals = [], copyTexCoords = [];
    private byte[] copyColors = [];

    private void CopyAside(int first, int count)
    {
        if (copyPositions.Length < count * 3)
        {
            int room = Math.Max(count, copyPositions.Length / 3 * 2);
            (copyPositions, copyNormals, copyTexCoords, copyColors) = (new float[room * 3], new float[room * 3], new float[room * 2], new byte[room * 4]);
        }

        Positions.AsSpan(first * 3, count * 3).CopyTo(copyPositions);
        Normals.AsSpan(first * 3, count * 3).CopyTo(copyNormals);
        Colors.AsSpan(first * 4, count * 4).CopyTo(copyColors);
        TexCoords.AsSpan(first * 2, count * 2).CopyTo(copyTexCoords);
    }
}
