using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Velvetine.Engine;

/// <summary>
/// Advances every tween of a scene once a frame, in the order they were started. Running state sits in one dense
/// array walked front to back; a finished tween leaves a hole that is closed up once holes pile up.
/// </summary>
public sealed class TweenRunner
{
    private const double TimeEpsilon = 1e-6;

    private readonly Scene scene;
    private TweenSlot[] slots = new TweenSlot[256];
    private TweenExtra[] extras = new TweenExtra[256];
    private int used;
    private int holes;
    private int live;
    private int frameMark;
    private bool advancing;
    private bool callbacksRan;
    private readonly List<TweenSlot> pending = new();
    private readonly List<TweenExtra> pendingExtras = new();

    internal TweenRunner(Scene scene)
    {
        this.scene = scene;
        _ = Transform.HotFields.Start; // its probe object is made now, not on the first busy frame
    }

    /// <summary>Tweens still running.</summary>
    public int Count => live;

    /// <summary>The slots in pass order, holes included (their handle is null); for the benchmarks' memory floor.</summary>
    internal ReadOnlySpan<TweenSlot> Slots => slots.AsSpan(0, used);

    internal ref TweenSlot Slot(Tween t)
    {
        if (t.index >= 0) return ref slots[t.index];
        return ref CollectionsMarshal.AsSpan(pending)[-t.index - 2];
    }

    internal ref TweenExtra Extra(Tween t)
    {
        if (t.index >= 0) return ref extras[t.index];
        return ref CollectionsMarshal.AsSpan(pendingExtras)[-t.index - 2];
    }

    internal float ElapsedOf(Tween t) => (float)(scene.Host.Clock.Time - Slot(t).Start + t.delay);

    /// <summary>Tweens started from here on in this frame take their first step next frame.</summary>
    internal void BeginFrame() => frameMark = used;

    private Tween Add(in TweenSlot slot, in TweenExtra extra)
    {
        var handle = slot.Handle!;
        live++;
        if (advancing)
        {
            // Started by a callback of this pass: joins after it, so the array does not move under the pass.
            handle.index = -2 - pending.Count;
            pending.Add(slot);
            pendingExtras.Add(extra);
            return handle;
        }
        Append(slot, extra);
        return handle;
    }

    private void Append(in TweenSlot slot, in TweenExtra extra)
    {
        if (used == slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
            Array.Resize(ref extras, slots.Length);
        }
        slot.Handle!.index = used;
        extras[used] = extra;
        slots[used++] = slot;
    }

    internal Tween Create(TweenKind kind, Transform? target, Vector3 to, float duration)
    {
        duration = MathF.Max(0f, duration);
        scene.Host.NoteMade();
        var handle = new Tween(this, target, duration);
        var slot = new TweenSlot
        {
            Handle = handle,
            Target = target,
            To = to,
            InvDuration = duration > 0f ? 1f / duration : float.PositiveInfinity,
            Duration = duration,
            Flags = duration > 0f ? TweenFlags.Timed : TweenFlags.None,
            Kind = kind,
            Loops = 1,
            Start = scene.Host.Clock.Time,
        };
        return Add(slot, default);
    }

    internal void Advance(float dt)
    {
        _ = dt; // time is read from the clock, in double, so loops and long delays do not drift
        advancing = true;
        double now = scene.Host.Clock.Time;
        int n = Math.Min(frameMark, used); // later slots were started during this frame
        var array = slots;
        var extra = extras;
        int i = 0;
        while (i < n)
        {
            // One protected region for the whole pass; a throwing callback ends its own tween and the pass goes on.
            try
            {
                for (; i < n; i++)
                {
                    i = SteadyRun(array, extra, i, n, now);
                    if (i == n) break;
                    ref var s = ref array[i];
                    if (s.Handle == null) continue; // a hole
                    if (!Step(ref s, ref extra[i], now)) Finish(ref s, now);
                    if (callbacksRan)
                    {
                        callbacksRan = false;
                        if (scene.IsUnloaded) break;
                    }
                }
                if (i < n) break; // the scene went away under a callback
            }
            catch (Exception e)
            {
                ref var s = ref array[i];
                if (s.Handle != null) End(ref s, complete: false, now);
                scene.Host.ReportException(e, null, "tween callback");
                i++;
                callbacksRan = false;
                if (scene.IsUnloaded) break;
            }
        }
        advancing = false;
        if (pending.Count > 0)
        {
            for (int k = 0; k < pending.Count; k++)
            {
                if (pending[k].Handle == null) continue; // killed before it began
                Append(pending[k], pendingExtras[k]);
            }
            pending.Clear();
            pendingExtras.Clear();
        }
        if (holes > 0 && (holes * 4 > used || used == holes)) Compact();
    }

    /// <summary>
    /// Steps slots from <paramref name="i"/> on while each is in the common case (started, no callbacks or link,
    /// inside its current loop or endless) and returns the first that is not, or <paramref name="n"/>. Kept apart
    /// from the pass's protected region so that its locals stay in registers.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int SteadyRun(TweenSlot[] array, TweenExtra[] extra, int i, int n, double now)
    {
        if ((uint)n > (uint)array.Length || (uint)n > (uint)extra.Length || i >= n) return i;
        ref var s = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), i);
        ref var stop = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), n);
        // Two loops, so the one that asks ahead for targets needs no bound test of its own. Only the slot and the
        // stop are carried through them, which leaves a register for the target.
        if (Sse.IsSupported && n - i > PrefetchDistance)
        {
            stop = ref Unsafe.Subtract(ref stop, PrefetchDistance);
            do
            {
                PrefetchTarget(ref Unsafe.Add(ref s, PrefetchDistance).Target);
                if (!SteadyStep(ref s, now)) return IndexOf(array, ref s);
                s = ref Unsafe.Add(ref s, 1);
            }
            while (Unsafe.IsAddressLessThan(ref s, ref stop));
            stop = ref Unsafe.Add(ref stop, PrefetchDistance);
        }
        do
        {
            if (!SteadyStep(ref s, now)) break;
            s = ref Unsafe.Add(ref s, 1);
        }
        while (Unsafe.IsAddressLessThan(ref s, ref stop));
        return IndexOf(array, ref s);
    }

    private static int IndexOf(TweenSlot[] array, ref TweenSlot s) =>
        (int)(Unsafe.ByteOffset(ref MemoryMarshal.GetArrayDataReference(array), ref s) / Unsafe.SizeOf<TweenSlot>());

    /// <summary>
    /// The extras beside a slot of the array in use (a pass never replaces it: tweens started meanwhile wait apart).
    /// Only a few tweens need them, so the pass finds them from the slot instead of carrying a second position.
    /// </summary>
    private ref TweenExtra ExtraOf(ref TweenSlot s) => ref extras[IndexOf(slots, ref s)];

    /// <summary>One slot of <see cref="SteadyRun"/>: false, with nothing done, when it is not in the common case.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool SteadyStep(ref TweenSlot s, double now)
    {
        if ((s.Flags & SteadyMask) != SteadyFlags) return false;
        var tr = s.Target;
        if (tr == null || tr.objectDestroyed) return false;
        double local = now - s.Start;
        double done = local * Widen(s.InvDuration);
        if (!(done < 1.0 - TimeEpsilon && local >= -TimeEpsilon))
        {
            if (!(local >= -TimeEpsilon && s.Loops < 0)) return false;
            done = NextLoop(ref s, local);
        }
        Steady(ref s, tr, (float)done);
        return true;
    }

    /// <summary>
    /// An endless tween past its loop's end moves on to the loop it is now in, as <see cref="Step"/> does, and
    /// stays in the run: leaving it for one slot costs more than the step.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private double NextLoop(ref TweenSlot s, double local)
    {
        double duration = s.Duration;
        while (local >= duration - TimeEpsilon * duration)
        {
            s.LoopsDone++;
            local -= duration;
            s.Start += duration;
            if (s.LoopType == LoopType.Incremental) Shift(ref s, ref ExtraOf(ref s));
        }
        if (local < 0) local = 0;
        float inv = s.InvDuration;
        return local * inv;
    }

    /// <summary>
    /// The float as a double, exactly as a cast gives it. The processor's widening keeps the upper half of the
    /// register it writes, and the compiler hands it the register of the slot before: every slot then waited on the
    /// one before it. Widening into a register cleared first cuts that chain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Widen(float value) =>
        Sse2.IsSupported ? Sse2.ConvertScalarToVector128Double(Vector128<double>.Zero, Vector128.CreateScalarUnsafe(value)).ToScalar() : value;

    // Transforms lie all over memory: ask for each a few memory round trips ahead of its step.
    private const int PrefetchDistance = 48;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchTarget(ref Transform? field)
    {
        // Read as an address straight from the slot, so the reference is not copied out first; a null target gives
        // address 0, and a prefetch never faults.
        byte* p = (byte*)Unsafe.As<Transform?, nint>(ref field);
        Sse.Prefetch0(p + Transform.HotFields.Start);
        Sse.Prefetch0(p + Transform.HotFields.End - 1);
    }

    private const TweenFlags SteadyMask = TweenFlags.Started | TweenFlags.Timed | TweenFlags.Callbacks | TweenFlags.Owner;
    private const TweenFlags SteadyFlags = TweenFlags.Started | TweenFlags.Timed;

    // The two common easings inline; the rest through the table.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Eased(Ease ease, float t) => ease == Ease.OutQuad ? t * (2f - t) : ease == Ease.Linear ? t : Easing.Evaluate(ease, t);

    /// <summary>A frame of a started tween that neither ends nor loops in it and has no callbacks: what <see cref="Step"/> would do.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Steady(ref TweenSlot s, Transform tr, float t)
    {
        if (s.LoopType == LoopType.Yoyo && (s.LoopsDone & 1) == 1) t = 1f - t;
        float e = Eased(s.Ease, t);
        // Tests in the order of the kinds, not a jump table: an indirect jump costs more than two predicted tests.
        var kind = s.Kind;
        if (kind <= TweenKind.LocalMove)
        {
            if (kind == TweenKind.LocalMove || tr.isRoot)
            {
                tr.LocalPosition = Vector3.Lerp(s.From, s.To, e);
                return;
            }
        }
        else if (kind <= TweenKind.LocalMoveAxis)
        {
            if (kind == TweenKind.LocalMoveAxis || tr.isRoot)
            {
                int axis = s.Axis;
                float from = Unsafe.Add(ref s.From.X, axis);
                tr.SetLocalAxis(axis, from + (s.To.X - from) * e);
                return;
            }
        }
        else if (kind == TweenKind.Scale)
        {
            tr.LocalScale = Vector3.Lerp(s.From, s.To, e);
            return;
        }
        else if (s.Has(TweenFlags.YawOnly) && (kind == TweenKind.LocalRotate || (kind == TweenKind.Rotate && tr.isRoot)))
        {
            var yaw = MathUtil.YawBySeries(s.From.Y + (s.To.Y - s.From.Y) * e);
            tr.SetLocalRotationUnit(s.Has(TweenFlags.Upright) ? yaw : yaw * ExtraOf(ref s).B);
            return;
        }
        Apply(ref s, ref ExtraOf(ref s), t);
    }

    /// <summary>One frame of one tween; false when it is over (its end state already written).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Step(ref TweenSlot s, ref TweenExtra x, double now)
    {
        var handle = s.Handle!;
        if ((s.Target != null && s.Target.objectDestroyed) || (s.Has(TweenFlags.Owner) && handle.owner is { Exists: false }))
        {
            End(ref s, complete: false, now);
            return true; // ended silently, nothing more to do
        }
        double local = now - s.Start;
        if (local < -TimeEpsilon) return true; // still in its delay
        if (!s.Has(TweenFlags.Started))
        {
            Begin(ref s, ref x);
            if (handle.onStart != null)
            {
                callbacksRan = true;
                handle.onStart();
                if (!handle.IsActive) return true;
            }
        }
        float inv = s.InvDuration;
        if (float.IsPositiveInfinity(inv))
        {
            Apply(ref s, ref x, 1f);
            return false;
        }
        double done = local * inv;
        if (done >= 1.0 - TimeEpsilon)
        {
            double duration = s.Duration; // exact, for whole loops
            while (local >= duration - TimeEpsilon * duration)
            {
                if (s.Loops > 0 && s.LoopsDone + 1 >= s.Loops)
                {
                    Apply(ref s, ref x, s.LoopType == LoopType.Yoyo && s.LoopsDone % 2 == 1 ? 0f : 1f);
                    return false;
                }
                s.LoopsDone++;
                local -= duration;
                s.Start += duration;
                if (s.LoopType == LoopType.Incremental) Shift(ref s, ref x);
            }
            if (local < 0) local = 0;
            done = local * inv;
        }
        float t = (float)done;
        if (s.LoopType == LoopType.Yoyo && (s.LoopsDone & 1) == 1) t = 1f - t;
        Apply(ref s, ref x, t);
        if (s.Has(TweenFlags.Callbacks) && handle.onUpdate != null)
        {
            callbacksRan = true;
            handle.onUpdate();
        }
        return true;
    }

    /// <summary>The tween reached its end: its last update and completion callbacks run.</summary>
    private void Finish(ref TweenSlot s, double now)
    {
        var handle = s.Handle;
        if (handle == null) return;
        End(ref s, complete: true, now);
        callbacksRan = true;
        handle.onUpdate?.Invoke();
        handle.onComplete?.Invoke();
    }

    private void End(ref TweenSlot s, bool complete, double now)
    {
        var handle = s.Handle!;
        handle.Ended(complete, now - s.Start + handle.delay);
        s.Handle = null;
        s.Target = null;
        live--;
        holes++;
    }

    internal void Kill(Tween t, bool complete)
    {
        ref var s = ref Slot(t);
        ref var x = ref Extra(t);
        if (s.Handle != t) return;
        double now = scene.Host.Clock.Time;
        bool inPending = t.index <= -2;
        if (complete)
        {
            if (!s.Has(TweenFlags.Started)) Begin(ref s, ref x);
            Apply(ref s, ref x, s.LoopType == LoopType.Yoyo && s.Loops > 0 && s.Loops % 2 == 0 ? 0f : 1f);
        }
        End(ref s, complete, now);
        if (inPending) holes--; // pending slots are not in the array
        if (!complete) return;
        t.onComplete?.Invoke();
        t.MarkKilled();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < used; r++)
        {
            if (slots[r].Handle == null) continue;
            if (w != r)
            {
                slots[w] = slots[r];
                extras[w] = extras[r];
                slots[w].Handle!.index = w;
            }
            w++;
        }
        Array.Clear(slots, w, used - w);
        used = w;
        holes = 0;
    }

    private static float AxisOf(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithAxis(Vector3 v, int axis, float value) => axis == 0 ? v with { X = value } : axis == 1 ? v with { Y = value } : v with { Z = value };

    private void Begin(ref TweenSlot s, ref TweenExtra x)
    {
        s.Flags |= TweenFlags.Started;
        var tr = s.Target;
        bool relative = s.Has(TweenFlags.Relative);
        switch (s.Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                s.From = tr!.Position;
                if (relative) s.To += s.From;
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                s.From = tr!.LocalPosition;
                if (relative) s.To += s.From;
                break;
            case TweenKind.MoveAxis:
                s.From = tr!.Position;
                if (relative) s.To = new Vector3(s.To.X + AxisOf(s.From, s.Axis), 0, 0);
                break;
            case TweenKind.LocalMoveAxis:
                s.From = tr!.LocalPosition;
                if (relative) s.To = new Vector3(s.To.X + AxisOf(s.From, s.Axis), 0, 0);
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                var fromRot = s.Kind == TweenKind.Rotate ? tr!.Rotation : tr!.LocalRotation;
                s.From = MathUtil.ToEuler(fromRot);
                if (s.RotateMode == RotateMode.Relative || relative)
                {
                    s.To = s.From + s.To;
                    s.SetFlag(TweenFlags.Relative, true);
                }
                if (s.RotateMode == RotateMode.Fast && !s.Has(TweenFlags.Relative))
                {
                    x.A = fromRot;
                    x.B = MathUtil.FromEuler(s.To);
                }
                else
                {
                    PrepareEulerTurn(ref s, ref x);
                }
                break;
            case TweenKind.Scale:
                s.From = tr!.LocalScale;
                if (relative) s.To += s.From;
                break;
            case TweenKind.LookAt:
                x.A = tr!.Rotation;
                var dir = s.To - tr.Position;
                x.B = dir.LengthSquared() < 1e-12f ? x.A : MathUtil.LookRotation(dir, Vector3.UnitY);
                break;
            case TweenKind.Float:
                if (relative) s.To.X += s.From.X;
                break;
        }
    }

    /// <summary>A turn through Euler angles; one about y alone is a yaw times a fixed pitch and roll.</summary>
    private static void PrepareEulerTurn(ref TweenSlot s, ref TweenExtra x)
    {
        bool yawOnly = s.From.X == s.To.X && s.From.Z == s.To.Z;
        s.SetFlag(TweenFlags.YawOnly, yawOnly);
        if (yawOnly) x.B = MathUtil.FromEuler(s.From.X, 0f, s.From.Z);
        s.SetFlag(TweenFlags.Upright, yawOnly && x.B == Quaternion.Identity);
    }

    private static void Shift(ref TweenSlot s, ref TweenExtra x)
    {
        switch (s.Kind)
        {
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                var step = s.To - s.From;
                s.From = s.To;
                s.To += step;
                // Endless spins keep growing: take whole turns off both ends so float precision holds.
                var turns = new Vector3(MathF.Floor(s.From.X / 360f), MathF.Floor(s.From.Y / 360f), MathF.Floor(s.From.Z / 360f)) * 360f;
                s.From -= turns;
                s.To -= turns;
                if (s.RotateMode == RotateMode.Fast && !s.Has(TweenFlags.Relative))
                {
                    x.A = x.B;
                    x.B = MathUtil.FromEuler(s.To);
                }
                break;
            case TweenKind.MoveAxis:
            case TweenKind.LocalMoveAxis:
                float start = AxisOf(s.From, s.Axis);
                float delta = s.To.X - start;
                s.From = WithAxis(s.From, s.Axis, s.To.X);
                s.To = new Vector3(s.To.X + delta, 0, 0);
                break;
            case TweenKind.Float:
                float d = s.To.X - s.From.X;
                s.From.X = s.To.X;
                s.To.X += d;
                break;
            default:
                var shift = s.To - s.From;
                s.From = s.To;
                s.To += shift;
                break;
        }
    }

    private void Apply(ref TweenSlot s, ref TweenExtra x, float t)
    {
        float e = Eased(s.Ease, t);
        var tr = s.Target;
        switch (s.Kind)
        {
            case TweenKind.Move:
                tr!.Position = Vector3.Lerp(s.From, s.To, e);
                break;
            case TweenKind.LocalMove:
                tr!.LocalPosition = Vector3.Lerp(s.From, s.To, e);
                break;
            case TweenKind.MoveAxis:
                tr!.Position = WithAxis(tr.Position, s.Axis, MathUtil.Lerp(AxisOf(s.From, s.Axis), s.To.X, e));
                break;
            case TweenKind.LocalMoveAxis:
                tr!.LocalPosition = WithAxis(tr.LocalPosition, s.Axis, MathUtil.Lerp(AxisOf(s.From, s.Axis), s.To.X, e));
                break;
            case TweenKind.Jump:
            case TweenKind.LocalJump:
                var p = Vector3.Lerp(s.From, s.To, e);
                p.Y += x.A.X * MathF.Abs(MathF.Sin(MathF.PI * x.A.Y * t));
                if (t >= 1f) p = s.To;
                if (s.Kind == TweenKind.Jump) tr!.Position = p;
                else tr!.LocalPosition = p;
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                Quaternion q;
                if (s.RotateMode == RotateMode.Fast && !s.Has(TweenFlags.Relative)) q = Quaternion.Slerp(x.A, x.B, e);
                else if (s.Has(TweenFlags.YawOnly))
                {
                    q = MathUtil.YawBySeries(s.From.Y + (s.To.Y - s.From.Y) * e);
                    if (!s.Has(TweenFlags.Upright)) q *= x.B;
                }
                else q = MathUtil.FromEuler(Vector3.Lerp(s.From, s.To, e));
                if (s.Kind == TweenKind.Rotate) tr!.SetRotationUnit(q);
                else tr!.SetLocalRotationUnit(q);
                break;
            case TweenKind.Scale:
                tr!.LocalScale = Vector3.Lerp(s.From, s.To, e);
                break;
            case TweenKind.LookAt:
                tr!.Rotation = Quaternion.Slerp(x.A, x.B, e);
                break;
            case TweenKind.Float:
                callbacksRan = true;
                s.Handle!.floatSetter?.Invoke(MathUtil.Lerp(s.From.X, s.To.X, e));
                break;
            case TweenKind.Delay:
                break;
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int Kill(Transform target, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < used; i++)
        {
            var h = slots[i].Handle;
            if (h != null && slots[i].Target == target)
            {
                h.Kill(complete);
                killed++;
            }
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var h = pending[i].Handle;
            if (h != null && pending[i].Target == target)
            {
                h.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public bool IsTweening(Transform target)
    {
        for (int i = 0; i < used; i++)
        {
            if (slots[i].Handle != null && slots[i].Target == target) return true;
        }
        foreach (var p in pending)
        {
            if (p.Handle != null && p.Target == target) return true;
        }
        return false;
    }

    /// <summary>Moves the tweens of objects that now belong to <paramref name="newScene"/> (kept across a load) to its runner.</summary>
    internal void TransferTo(TweenRunner to, Scene newScene)
    {
        for (int i = 0; i < used; i++)
        {
            ref var s = ref slots[i];
            var h = s.Handle;
            if (h == null) continue;
            bool moves = (s.Target != null && s.Target.SceneObject.Scene == newScene) || (h.owner != null && h.owner.Scene == newScene);
            if (!moves) continue;
            var copy = s;
            var copyExtra = extras[i];
            s.Handle = null;
            s.Target = null;
            holes++;
            live--;
            h.runner = to;
            to.Add(copy, copyExtra);
        }
        if (holes > 0 && !advancing) Compact();
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="setter"/> every frame.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter)
    {
        var t = Create(TweenKind.Float, null, new Vector3(to, 0, 0), duration);
        Slot(t).From = new Vector3(from, 0, 0);
        t.floatSetter = setter;
        return t;
    }

    /// <summary>A tween that only waits, for a delayed callback.</summary>
    public Tween Delay(float seconds, Action? then = null) => Create(TweenKind.Delay, null, default, seconds).OnComplete(then);

    internal Tween CreateAxis(TweenKind kind, Transform target, int axis, float value, float duration)
    {
        var t = Create(kind, target, new Vector3(value, 0, 0), duration);
        Slot(t).Axis = axis;
        return t;
    }

    internal Tween CreateJump(TweenKind kind, Transform target, Vector3 end, float height, int jumps, float duration)
    {
        var t = Create(kind, target, end, duration);
        Extra(t).A = new Quaternion(height, Math.Max(1, jumps), 0, 0);
        Slot(t).Ease = Ease.Linear;
        return t;
    }

    internal Tween CreateRotate(TweenKind kind, Transform target, Vector3 euler, float duration, RotateMode mode)
    {
        var t = Create(kind, target, euler, duration);
        Slot(t).RotateMode = mode;
        return t;
    }
}
