using System.Numerics;

namespace Velvetine.Engine;

public enum VolumeShape
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A trigger or solid volume on a scene object. Pairs are reported (enter once, exit once) when at least one of
/// the two is a trigger and at least one belongs to a <see cref="Body"/>. Solid volumes without a body (walls,
/// stages, the bar) stop moving bodies, which slide along them. Disabling or destroying a volume ends its
/// contacts: the other side is told of the exit.
/// </summary>
public abstract class Volume : Component
{
    internal int slot = -1;
    internal Vector3 worldCenter, half, axisUp;
    internal Quaternion worldRotation;
    internal float radius, halfSegment;
    internal Aabb bounds;

    public bool IsTrigger;
    public Vector3 Center;

    public abstract VolumeShape Shape { get; }

    /// <summary>The body this volume moves with: on its own object or the nearest parent.</summary>
    public Body? AttachedBody { get; internal set; }

    public Aabb WorldBounds => bounds;

    protected internal override void OnEnable()
    {
        AttachedBody = SceneObject.GetComponentInParent<Body>();
        Scene.Physics.Register(this);
    }

    protected internal override void OnDisable() => SceneObject.Scene?.Physics.Unregister(this);

    internal abstract void UpdateWorld();

    internal void UpdateCommon()
    {
        var t = Transform;
        worldRotation = t.Rotation;
        worldCenter = t.TransformPoint(Center);
    }
}

public sealed class BoxVolume : Volume
{
    public Vector3 Size = Vector3.One;

    public override VolumeShape Shape => VolumeShape.Box;

    /// <summary>World half extents along the box's own axes.</summary>
    public Vector3 HalfExtents => half;
    public Quaternion WorldRotation => worldRotation;
    public Vector3 WorldCenter => worldCenter;

    internal override void UpdateWorld()
    {
        UpdateCommon();
        var s = Transform.LossyScale;
        half = Vector3.Abs(Size * s) * 0.5f;
        var ax = Vector3.Transform(new Vector3(half.X, 0, 0), worldRotation);
        var ay = Vector3.Transform(new Vector3(0, half.Y, 0), worldRotation);
        var az = Vector3.Transform(new Vector3(0, 0, half.Z), worldRotation);
        var ext = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        bounds = new Aabb(worldCenter - ext, worldCenter + ext);
    }
}

public sealed class SphereVolume : Volume
{
    public float Radius = 0.5f;

    public override VolumeShape Shape => VolumeShape.Sphere;
    public Vector3 WorldCenter => worldCenter;
    public float WorldRadius => radius;

    internal override void UpdateWorld()
    {
        UpdateCommon();
        var s = Vector3.Abs(Transform.LossyScale);
        radius = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        halfSegment = 0f;
        axisUp = Vector3.UnitY;
        var r = new Vector3(radius);
        bounds = new Aabb(worldCenter - r, worldCenter + r);
    }
}

/// <summary>A capsule standing along the object's up axis.</summary>
public sealed class CapsuleVolume : Volume
{
    public float Radius = 0.5f;
    public float Height = 2f;

    public override VolumeShape Shape => VolumeShape.Capsule;
    public Vector3 WorldCenter => worldCenter;
    public float WorldRadius => radius;
    public float WorldHeight => 2f * (halfSegment + radius);

    internal override void UpdateWorld()
    {
        UpdateCommon();
        var s = Vector3.Abs(Transform.LossyScale);
        radius = Radius * MathF.Max(s.X, s.Z);
        halfSegment = MathF.Max(0f, Height * 0.5f * s.Y - radius);
        axisUp = Vector3.Transform(Vector3.UnitY, worldRotation);
        var ext = Vector3.Abs(axisUp * halfSegment) + new Vector3(radius);
        bounds = new Aabb(worldCenter - ext, worldCenter + ext);
    }
}

public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}

public enum ForceMode
{
    Force,
    Impulse,
    VelocityChange,
    Acceleration,
}

/// <summary>
/// A physics body. Dynamic bodies move by their velocity every frame and are pushed out of solid volumes;
/// kinematic bodies are moved by their transform only (agents, tweens) and still take part in trigger reports.
/// </summary>
public sealed class Body : Component
{
    public Vector3 Velocity;
    public bool IsKinematic;
    public bool UseGravity;
    public float Mass = 1f;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;

    /// <summary>With gravity on, the body rests on this height.</summary>
    public float GroundHeight;

    internal int slot = -1;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float dt = Host.Clock.DeltaTime;
        float m = Mass <= 0f ? 1f : Mass;
        Velocity += mode switch
        {
            ForceMode.Impulse => force / m,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * dt,
            _ => force / m * dt,
        };
    }

    protected internal override void OnEnable() => Scene.Physics.RegisterBody(this);

    protected internal override void OnDisable()
    {
        SceneObject.Scene?.Physics.UnregisterBody(this);
        // Contacts of this body's volumes end with it.
        foreach (var v in SceneObject.GetComponentsInChildren<Volume>(true))
        {
            if (v.AttachedBody == this && v.slot >= 0) SceneObject.Scene?.Physics.EndContacts(v);
        }
    }
}
