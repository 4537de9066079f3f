using System.Numerics;

namespace Velvetine.Engine;

/// <summary>The filled shapes art is built from; each is one unit across, centred on its position.</summary>
public enum ArtShape : byte
{
    Cube,

    /// <summary>Along y, from −0.5 to 0.5.</summary>
    Cylinder,
    Sphere,

    /// <summary>Along y; its height is size.y, its width size.x, with round ends.</summary>
    Capsule,

    /// <summary>Along y, base at −0.5, tip at 0.5.</summary>
    Cone,
}

/// <summary>
/// What a game's art draws on. The desktop implements it; the game only calls it, so it never needs the
/// drawing library. Positions and rotations are the world's own (left-handed, y up).
/// </summary>
public interface IArtCanvas
{
    /// <param name="glow">0 is lit by the lights only; 1 shows its full colour whatever the lighting.</param>
    /// <param name="lowDetail">Fewer triangles, for small parts such as limbs and heads.</param>
    void Solid(ArtShape shape, Vector3 position, Quaternion rotation, Vector3 size, Color color, float glow = 0f, bool lowDetail = false);
}
