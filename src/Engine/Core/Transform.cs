using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velvetine.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent. World values are derived
/// on demand and cached until this transform or an ancestor changes. Child order is the order of attachment and is
/// stable; <see cref="GetChild"/>(0) is the first child.
/// </summary>
public sealed class Transform
{
    // Most transforms have no children: they share one empty list (never added to) until they get one.
    private static readonly List<Transform> NoChildren = new(0);

    internal List<Transform> children = NoChildren;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private int version;
    private bool worldDirty = true;
    private bool inverseDirty = true;
    // Beside the local values, so a tween's write and its checks stay on the transform's first cache lines. Who
    // hears of a change: children (1), the physics world for volumes on this object (2); one test when neither.
    private byte listeners;
    private const byte ChildListeners = 1, VolumeListeners = 2;
    internal bool isRoot = true;

    /// <summary>Mirrors the object's destruction here, where tweens and physics already look.</summary>
    internal bool objectDestroyed;

    // World values, kept apart and made on first use: roots answer from their local values, and most transforms
    // (every one a tween moves at the root) never need them.
    private WorldCache? cache;

    private sealed class WorldCache
    {
        public Matrix4x4 World;
        public Matrix4x4 Inverse;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 LossyScale = Vector3.One;
        public bool Singular;
    }

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public string Name => SceneObject.Name;

    /// <summary>Bumped on every change of this transform or an ancestor's, so caches can tell when to recompute.</summary>
    public int Version => version;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
        }
        return null;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Touch(); }
    }

    /// <summary>For callers whose rotation is a unit quaternion already (tweens): no normalising.</summary>
    internal void SetLocalRotationUnit(Quaternion value)
    {
        localRotation = value;
        Touch();
    }

    /// <summary>One local coordinate (0 x, 1 y, 2 z), for tweens along one axis.</summary>
    internal void SetLocalAxis(int axis, float value)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)axis, 2u, nameof(axis));
        Unsafe.Add(ref localPosition.X, axis) = value;
        Touch();
    }

    internal void SetRotationUnit(Quaternion value)
    {
        if (Parent == null) SetLocalRotationUnit(value);
        else Rotation = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (Parent == null) return localPosition;
            return EnsureWorld().World.Translation;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return localRotation;
            return EnsureWorld().Rotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale as the product of local scales (no skew from rotated parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null) return localScale;
            return EnsureWorld().LossyScale;
        }
    }

    /// <summary>Local-to-world matrix (row vectors, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/> takes it).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (Parent == null) return LocalMatrix();
            return EnsureWorld().World;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        if (Parent == null) return Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Vector3.Transform(local, EnsureWorld().World);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        if (Parent != null)
        {
            var c = EnsureWorld();
            if (inverseDirty)
            {
                c.Singular = !Matrix4x4.Invert(c.World, out c.Inverse);
                inverseDirty = false;
            }
            if (!c.Singular) return Vector3.Transform(worldPoint, c.Inverse);
        }
        // Roots, and chains with a zero scale somewhere (whose flattened axes map to 0).
        var p = Parent == null ? worldPoint : Parent.InverseTransformPoint(worldPoint);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns so that the forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>Re-parents. With <paramref name="keepWorld"/> the world placement stays; otherwise the local values stay.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        }
        if (parent != null && parent.SceneObject.Scene != SceneObject.Scene)
        {
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' are not in the same scene");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (Parent != null) Parent.RemoveChild(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        Parent = parent;
        isRoot = parent == null;
        if (parent != null) cache ??= new WorldCache(); // a child's world values are asked for later, on frames that make nothing
        if (parent != null) parent.AddChild(this);
        else SceneObject.Scene?.AddRoot(SceneObject);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
        SceneObject.Scene?.Searches.Moved(SceneObject);
        SceneObject.Scene?.Physics.HierarchyChanged(SceneObject);
        SceneObject.Scene?.Lifecycle.HierarchyChanged(SceneObject, wasActive);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Touch()
    {
        version++;
        worldDirty = true;
        inverseDirty = true;
        if (listeners != 0) TellListeners();
    }

    private void TellListeners()
    {
        if ((listeners & VolumeListeners) != 0)
        {
            for (var v = SceneObject.firstVolume; v != null; v = v.nextOnObject) v.MarkChanged();
        }
        if ((listeners & ChildListeners) == 0) return;
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].Touch();
    }

    /// <summary>Whether the physics world is told of this transform's changes (it has volumes registered).</summary>
    internal bool TellsPhysics
    {
        set => listeners = (byte)(value ? listeners | VolumeListeners : listeners & ~VolumeListeners);
    }

    private Matrix4x4 LocalMatrix()
    {
        // Scale, then rotate, then translate (row vectors): the rotation's rows scaled per axis.
        var m = Matrix4x4.CreateFromQuaternion(localRotation);
        var s = localScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = localPosition.X; m.M42 = localPosition.Y; m.M43 = localPosition.Z;
        return m;
    }

    private WorldCache EnsureWorld()
    {
        var c = cache ??= new WorldCache();
        if (!worldDirty) return c;
        var p = Parent;
        if (p == null)
        {
            c.World = LocalMatrix();
            c.Rotation = localRotation;
            c.LossyScale = localScale;
        }
        else
        {
            var pc = p.EnsureWorld();
            c.World = LocalMatrix() * pc.World;
            c.Rotation = Quaternion.Normalize(pc.Rotation * localRotation);
            c.LossyScale = pc.LossyScale * localScale;
        }
        worldDirty = false;
        return c;
    }

    private void AddChild(Transform child)
    {
        if (ReferenceEquals(children, NoChildren)) children = new List<Transform>(4);
        children.Add(child);
        listeners |= ChildListeners;
    }

    private void RemoveChild(Transform child)
    {
        children.Remove(child);
        if (children.Count == 0) listeners &= unchecked((byte)~ChildListeners);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    internal void DetachFromParentRaw()
    {
        Parent?.RemoveChild(this);
        Parent = null;
        isRoot = true;
        Touch();
    }

    internal void AttachRaw(Transform parent)
    {
        Parent = parent;
        isRoot = false;
        cache ??= new WorldCache();
        parent.AddChild(this);
        Touch();
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        Touch();
    }

    public override string ToString() => $"{Name} @ {Position}";

    /// <summary>
    /// Where the fields a tween reads and writes (the version, the flags, the local values) lie inside the object,
    /// from its start, so the tween pass can fetch just those lines ahead of time.
    /// </summary>
    internal static class HotFields
    {
        public static readonly int Start, End;

        static HotFields()
        {
            var t = new Transform(null!);
            ref byte data = ref Unsafe.As<RawObject>(t).Data;
            int version = Offset(ref data, ref t.version), flags = Offset(ref data, ref t.worldDirty);
            int position = Offset(ref data, ref t.localPosition), rotation = Offset(ref data, ref t.localRotation);
            int scale = Offset(ref data, ref t.localScale), destroyed = Offset(ref data, ref t.objectDestroyed);
            Start = Math.Min(Math.Min(version, flags), Math.Min(position, destroyed));
            End = Math.Max(Math.Max(position + 12, rotation + 16), Math.Max(scale + 12, destroyed + 1));
        }

        // From the object's start: its first field lies one pointer in.
        private static int Offset<T>(ref byte data, ref T field) => (int)Unsafe.ByteOffset(ref data, ref Unsafe.As<T, byte>(ref field)) + IntPtr.Size;

        private sealed class RawObject
        {
            public byte Data;
        }
    }
}
