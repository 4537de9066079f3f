using System.Numerics;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// The one place that knows the game world is left-handed and Raylib is right-handed.
/// The world's z is mirrored (x, y, z) -> (x, y, -z). A camera that sits on the world's +z side
/// looking towards -z then sits on Raylib's -z side looking towards +z, where screen right is
/// Raylib -x, i.e. world -x, and screen up (away from the viewer) is Raylib +z, i.e. world -z:
/// exactly the layout the movement code assumes.
/// Rotations are mirrored by the same plane, so a turn that faces a world direction faces the
/// mirrored direction after mapping. The mirror is applied to the data, never as a matrix, so no
/// model matrix has a negative determinant and triangle winding stays Raylib's.
/// </summary>
public static class WorldFrame
{
    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>Mirroring z keeps turns about z and reverses turns about x and y.</summary>
    public static Quaternion ToRaylib(Quaternion world)
    {
        // A never-set rotation (all zero) would normalise to NaN and blank the whole frame.
        float lengthSquared = world.LengthSquared();
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
            return Quaternion.Identity;
        return Quaternion.Normalize(new Quaternion(-world.X, -world.Y, world.Z, world.W));
    }

    /// <summary>
    /// Model matrix for a shape of size <paramref name="scale"/> placed in the world. The shape's own
    /// vertices are not mirrored, which is exact for every unit shape we draw (each is symmetric in z);
    /// asymmetric models would need their local z flipped first.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Vector3 worldPosition, Quaternion worldRotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale)
        * Matrix4x4.CreateFromQuaternion(ToRaylib(worldRotation))
        * Matrix4x4.CreateTranslation(ToRaylib(worldPosition));

    /// <summary>A camera placed in the world, as Raylib wants it.</summary>
    public static ViewCamera Camera(Vector3 worldPosition, Vector3 worldForward, Vector3 worldUp, float fovYDegrees)
    {
        var position = ToRaylib(worldPosition);
        var forward = ToRaylib(worldForward);
        if (forward.LengthSquared() < 1e-12f || !float.IsFinite(forward.LengthSquared()))
            forward = new Vector3(0, 0, 1);
        return new ViewCamera(position, position + Vector3.Normalize(forward), ToRaylib(worldUp), fovYDegrees);
    }
}

/// <summary>A perspective camera in Raylib's frame; <see cref="Project"/> matches Raylib's own matrices.</summary>
public readonly record struct ViewCamera(Vector3 Position, Vector3 Target, Vector3 Up, float FovYDegrees)
{
    // Raylib's clip planes for 3D mode.
    public const float Near = 0.01f;
    public const float Far = 1000f;

    public Matrix4x4 View => Matrix4x4.CreateLookAt(Position, Target, Up);

    public Matrix4x4 ProjectionFor(float width, float height) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FovYDegrees * MathF.PI / 180f, width / MathF.Max(1f, height), Near, Far);

    /// <summary>
    /// Screen position in pixels (origin top left) of a point given in Raylib's frame, or false when
    /// the point is behind the camera.
    /// </summary>
    public bool Project(Vector3 raylibPoint, float width, float height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(raylibPoint, 1f), View * ProjectionFor(width, height));
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }

        float ndcX = clip.X / clip.W;
        float ndcY = clip.Y / clip.W;
        screen = new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
        return true;
    }
}
