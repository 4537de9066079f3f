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
/// the two is a trigger and at least one belongs to an enabled <see cref="Body"/>. Solid volumes without a moving
/// body (walls, stages, the bar) stop dynamic bodies, which slide along them. Disabling or destroying a volume or
/// its body ends its contacts: the side that is still live is told of the exit.
/// </summary>
public abstract class Volume : Component
{
    // Runtime state of the physics world; never copied with templates.
    [NonSerialized] internal int slot = -1;
    [NonSerialized] internal int id;
    [NonSerialized] internal Vector3 worldCenter, half, axisUp;
    [NonSerialized] internal Vector3 axisX = Vector3.UnitX, axisY = Vector3.UnitY, axisZ = Vector3.UnitZ;
    [NonSerialized] internal Quaternion worldRotation;
    [NonSerialized] internal float radius, halfSegment;
    [NonSerialized] internal Aabb bounds;
    [NonSerialized] internal int seenVersion = -1;
    [NonSerialized] internal Vector3 seenCenter, seenShape;
    [NonSerialized] internal int gx0, gz0, gx1, gz1;
    [NonSerialized] internal bool inGrid, big;
    [NonSerialized] internal int kind;
    [NonSerialized] internal int contactCount;
    [NonSerialized] internal int seekerSlot = -1;
    [NonSerialized] internal int proxy = -1;
    [NonSerialized] internal long placedStep = -1;
    [NonSerialized] internal int queryStamp;
    [NonSerialized] private Body? attachedBody;
    // The world whose list of changed volumes holds this one, if any.
    [NonSerialized] internal PhysicsWorld? queuedIn;
    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal Volume? nextOnObject;

    private bool isTrigger;
    private Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            MarkChanged();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkChanged();
        }
    }

    /// <summary>
    /// Tells the world to look at this volume in its next step: its transform, shape, trigger flag or body changed.
    /// The world looks only at volumes so marked, so a pile of resting bills costs it nothing.
    /// </summary>
    internal void MarkChanged()
    {
        var w = world;
        if (w == null || queuedIn == w) return;
        queuedIn = w;
        w.changed.Add(this);
    }

    public abstract VolumeShape Shape { get; }

    /// <summary>The body this volume moves with: on its own object or the nearest parent.</summary>
    public Body? AttachedBody
    {
        get => attachedBody;
        internal set
        {
            if (attachedBody == value) return;
            attachedBody?.volumes.Remove(this);
            attachedBody = value;
            if (value != null && slot >= 0) value.volumes.Add(this);
            MarkChanged();
        }
    }

    public Aabb WorldBounds => bounds;

    [NonSerialized] private bool roomMade;

    protected internal override void OnEnable()
    {
        AttachedBody = SceneObject.GetComponentInParent<Body>();
        Scene.Physics.Register(this);
        // Its first enable comes with its making: the grid's spare room is topped up then, not when it is shown again.
        if (roomMade) return;
        roomMade = true;
        Scene.Physics.MakeRoom();
    }

    protected internal override void OnDisable() => SceneObject.Scene?.Physics.Unregister(this, report: true);

    internal override void LeavingScene(Scene from) => from.Physics.Unregister(this, report: false);

    internal override void JoinedScene(Scene to)
    {
        if (!enabledCalled) return;
        AttachedBody = SceneObject.GetComponentInParent<Body>();
        to.Physics.Register(this);
    }

    /// <summary>Shape values that change the world bounds (besides <see cref="Center"/> and the transform).</summary>
    internal abstract Vector3 ShapeKey { get; }

    internal bool NeedsUpdate => Transform.Version != seenVersion || Center != seenCenter || ShapeKey != seenShape;

    internal void Refresh()
    {
        UpdateWorld();
        seenVersion = Transform.Version;
        seenCenter = Center;
        seenShape = ShapeKey;
    }

    internal abstract void UpdateWorld();

    internal void UpdateCommon()
    {
        var t = Transform;
        var r = t.Rotation;
        worldCenter = t.TransformPoint(Center);
        if (r == worldRotation) return; // starts as the zero quaternion, never a rotation
        worldRotation = r;
        if (r.IsIdentity)
        {
            axisX = Vector3.UnitX;
            axisY = Vector3.UnitY;
            axisZ = Vector3.UnitZ;
            return;
        }
        axisX = Vector3.Transform(Vector3.UnitX, r);
        axisY = Vector3.Transform(Vector3.UnitY, r);
        axisZ = Vector3.Transform(Vector3.UnitZ, r);
    }

    /// <summary>Horizontal size used to cut a fast move into steps that cannot pass through a wall.</summary>
    internal float MinHorizontalExtent => Shape == VolumeShape.Box ? MathF.Min(half.X, half.Z) : radius;
}

public sealed class BoxVolume : Volume
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            MarkChanged();
        }
    }

    public override VolumeShape Shape => VolumeShape.Box;

    internal override Vector3 ShapeKey => Size;

    /// <summary>World half extents along the box's own axes.</summary>
    public Vector3 HalfExtents => half;
    public Quaternion WorldRotation => worldRotation;
    public Vector3 WorldCenter => worldCenter;

    internal override void UpdateWorld()
    {
        UpdateCommon();
        var s = Transform.LossyScale;
        half = Vector3.Abs(Size * s) * 0.5f;
        var ext = Vector3.Abs(axisX * half.X) + Vector3.Abs(axisY * half.Y) + Vector3.Abs(axisZ * half.Z);
        bounds = new Aabb(worldCenter - ext, worldCenter + ext);
    }
}

public sealed class SphereVolume : Volume
{
    private float shapeRadius = 0.5f;

    public float Radius
    {
        get => shapeRadius;
        set
        {
            shapeRadius = value;
            MarkChanged();
        }
    }

    public override VolumeShape Shape => VolumeShape.Sphere;

    internal override Vector3 ShapeKey => new(Radius, 0f, 0f);
    public Vector3 WorldCenter => worldCenter;
    public float WorldRadius => radius;

    internal override void UpdateWorld()
    {
        UpdateCommon();
        var s = Vector3.Abs(Transform.LossyScale);
        radius = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        halfSegment = 0f;
        axisUp = axisY;
        var r = new Vector3(radius);
        bounds = new Aabb(worldCenter - r, worldCenter + r);
    }
}

/// <summary>A capsule standing along the object's up axis.</summary>
public sealed class CapsuleVolume : Volume
{
    private float shapeRadius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => shapeRadius;
        set
        {
            shapeRadius = value;
            MarkChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            MarkChanged();
        }
    }

    public override VolumeShape Shape => VolumeShape.Capsule;

    internal override Vector3 ShapeKey => new(Radius, Height, 0f);
    public Vector3 WorldCenter => worldCenter;
    public float WorldRadius => radius;
    public float WorldHeight => 2f * (halfSegment + radius);

    internal override void UpdateWorld()
    {
        UpdateCommon();
        var s = Vector3.Abs(Transform.LossyScale);
        radius = Radius * MathF.Max(s.X, s.Z);
        halfSegment = MathF.Max(0f, Height * 0.5f * s.Y - radius);
        axisUp = axisY;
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
    public bool UseGravity;
    private bool isKinematic;

    /// <summary>Moved by its transform only, not by its velocity; its solid volumes then stop dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            for (int i = 0; i < volumes.Count; i++) volumes[i].MarkChanged();
        }
    }
    public float Mass = 1f;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;

    /// <summary>With gravity on, the body rests on this height.</summary>
    public float GroundHeight;

    private static int lastNumber;

    [NonSerialized] internal int slot = -1;
    [NonSerialized] internal readonly List<Volume> volumes = new(2);
    // Tells the bodies apart where the pair search meets them as numbers; never 0.
    [NonSerialized] internal readonly int number = Interlocked.Increment(ref lastNumber);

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
        var physics = SceneObject.Scene?.Physics;
        if (physics == null) return;
        physics.UnregisterBody(this);
        // Contacts of this body's volumes end with it.
        for (int i = volumes.Count - 1; i >= 0; i--)
        {
            if (i < volumes.Count) physics.EndContacts(volumes[i]);
        }
    }

    internal override void LeavingScene(Scene from) => from.Physics.UnregisterBody(this);

    internal override void JoinedScene(Scene to)
    {
        if (enabledCalled) to.Physics.RegisterBody(this);
    }
}
