/*
 * Runs tweens through a real host and compares the resulting transforms without any tolerance. One
 * test works out each frame's expected value from the host's clock and the easing function, and
 * stops shortly before the tweens end. The other folds positions, rotations and scales of a large
 * scene into one 64-bit number and compares that with Recorded. Since a single differing bit fails
 * either test, the order of the arithmetic, of the objects and of the host's steps is part of what
 * they fix.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

/// <summary>
/// The tween pass is tuned for speed; these pin what it writes. Moves, axis moves and scalings are checked value by
/// value against the plain formula, and a long mixed run (every kind, loops, delays, nested targets) against a
/// fingerprint recorded from an earlier, plainer pass.
/// </summary>
public class TweenExactnessTests
{
    public enum Kind
    {
        Move,
        MoveY,
        Scale,
    }

    [Theory]
    [InlineData(Kind.Move, Ease.Linear, 1f)]
    [InlineData(Kind.Move, Ease.OutQuad, 0.7f)]
    [InlineData(Kind.Move, Ease.InOutSine, 1.3f)]
    [InlineData(Kind.MoveY, Ease.Linear, 0.9f)]
    [InlineData(Kind.MoveY, Ease.OutQuad, 2.1f)]
    [InlineData(Kind.Scale, Ease.OutQuad, 0.6f)]
    [InlineData(Kind.Scale, Ease.InOutSine, 1.7f)]
    public void EveryFrameIsTheFormulaToTheBit(Kind kind, Ease ease, float duration)
    {
        var targets = new List<Transform>();
        var host = EngineFixture.Load(s =>
        {
            // Many at once, so the pass's run over steady slots is the one taking them.
            for (int i = 0; i < 40; i++)
            {
                var t = s.CreateObject("T" + i).Transform;
                t.Position = new Vector3(i * 0.37f, -i * 0.11f, i * 1.9f);
                targets.Add(t);
            }
        });
        // Lets some frames pass so that the tweens start at a clock time other than zero. The
        // starting values are read after this, just before the tweens are made.
        host.Run(3);
        var from = targets.Select(t => kind == Kind.Scale ? t.LocalScale : t.Position).ToArray();
        var to = new Vector3[targets.Count];
        double start = host.Clock.Time;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            // Each target gets its own end value, so a result written to the wrong target would
            // show. For MoveY only the Y of this vector is used.
            to[i] = kind == Kind.Scale ? new Vector3(1.5f + i * 0.01f) : from[i] + new Vector3(3.1f, 2.3f + i, -0.7f);
            var tween = kind switch
            {
                Kind.Move => t.MoveTo(to[i], duration),
                Kind.MoveY => t.MoveYTo(to[i].Y, duration),
                _ => t.ScaleTo(to[i], duration),
            };
            tween.SetEase(ease);
        }
        // The expected progress multiplies by the reciprocal, in double, and narrows to float
        // last. Dividing by the duration instead could differ in the last bit and fail the exact
        // comparison.
        float invDuration = 1f / duration;
        // Stops stepping once no more than 0.05 s is left, so progress stays below 1 and the
        // values set on completion are not held against the formula.
        while (host.Clock.Time - start < duration - 0.05)
        {
            host.Step(EngineFixture.Dt);
            float done = (float)((host.Clock.Time - start) * invDuration);
            float e = Easing.Evaluate(ease, done);
            for (int i = 0; i < targets.Count; i++)
            {
                var t = targets[i];
                switch (kind)
                {
                    case Kind.Move:
                        Assert.Equal(Vector3.Lerp(from[i], to[i], e), t.Position);
                        break;
                    case Kind.MoveY:
                        // Written out as start plus difference times progress instead of calling
                        // Lerp, whose rounding may differ. X and Z must keep their starting bits.
                        Assert.Equal(from[i] with { Y = from[i].Y + (to[i].Y - from[i].Y) * e }, t.Position);
                        break;
                    default:
                        Assert.Equal(Vector3.Lerp(from[i], to[i], e), t.LocalScale);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// The scene has 240 objects, and every fifth has a child, 48 in all, so 288 transforms are
    /// tweened. Children are moved by their own tween and by their parent's.
    /// </summary>
    [Fact]
    public void AMixedRunMatchesItsRecordedFingerprint()
    {
        var all = new List<Transform>();
        var host = EngineFixture.Load(s =>
        {
            for (int i = 0; i < 240; i++)
            {
                var t = s.CreateObject("T" + i).Transform;
                t.Position = new Vector3(i % 16, 0, i / 16);
                if (i % 7 == 3) t.EulerAngles = new Vector3(10, 0, 5);
                all.Add(t);
                if (i % 5 == 4)
                {
                    var child = s.CreateObject("C" + i).Transform;
                    child.SetParent(t, keepWorld: false);
                    child.LocalPosition = new Vector3(0, 1, 0);
                    all.Add(child);
                }
            }
        });
        // Chosen by the place in the list all, where children stand among the others, so i here is
        // not the number in the object's name. The end values depend on i as well, so a reordering
        // changes the fingerprint.
        var kinds = new Func<Transform, int, Tween>[]
        {
            (t, i) => t.MoveTo(t.Position + new Vector3(1, 2, 0.5f), 0.5f + i % 5 * 0.13f),
            (t, i) => t.LocalMoveXTo(3f - i * 0.01f, 0.8f),
            (t, i) => t.MoveZTo(-2f, 0.45f),
            (t, i) => t.RotateTo(new Vector3(0, 90 + i, 0), 0.6f, RotateMode.FastBeyond360),
            (t, i) => t.LocalRotateTo(new Vector3(30, 45, 0), 0.7f),
            (t, i) => t.ScaleTo(1.5f + i % 3 * 0.25f, 0.7f),
            (t, i) => t.JumpTo(t.Position + new Vector3(2, 0, 0), 1f, 2, 0.9f),
            (t, i) => t.LookAtOver(new Vector3(5, 0, 5), 0.4f),
        };
        var loops = new[] { LoopType.Yoyo, LoopType.Restart, LoopType.Incremental };
        var eases = new[] { Ease.Linear, Ease.OutQuad, Ease.InOutSine, Ease.OutBack };
        for (int i = 0; i < all.Count; i++)
        {
            // The ease changes every three entries and the kind with each one, which mixes the
            // pairs. Entry 10, for example, is MoveZTo with OutBack, looping endlessly with
            // Restart and without a delay.
            var tween = kinds[i % kinds.Length](all[i], i).SetEase(eases[i / 3 % eases.Length]);
            // Entries divisible by 4 play once, of the rest those divisible by 9 play three loops,
            // and the others never end.
            if (i % 4 != 0) tween.SetLoops(i % 9 == 0 ? 3 : -1, loops[i % loops.Length]);
            if (i % 6 == 1) tween.SetDelay(0.1f * (i % 4));
        }
        ulong print = 14695981039346656037; // FNV-1a over the bits of every value
        // Folds in 32 bits at a time, where textbook FNV-1a takes single bytes, and relies on the
        // product wrapping at 64 bits. The result depends on the order of the calls as well as on
        // their values.
        void Add(float v)
        {
            print ^= (uint)BitConverter.SingleToInt32Bits(v);
            print *= 1099511628211;
        }
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step(EngineFixture.Dt);
            // The host steps each frame, but only every seventh is hashed: 86 samples of 288
            // transforms with ten numbers each. A deviation that lasts or builds up still gets
            // caught at a later sample.
            if (frame % 7 != 0) continue;
            foreach (var t in all)
            {
                var p = t.Position;
                var q = t.Rotation;
                var s = t.LocalScale;
                Add(p.X); Add(p.Y); Add(p.Z);
                Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
                Add(s.X); Add(s.Y); Add(s.Z);
            }
        }
        Assert.Equal(Recorded, print);
    }

    /// <summary>
    /// Holds only for exactly this scene, this order of hashing and these sampled frames, so
    /// changing any of them changes the number even if the engine is untouched. A mismatch says
    /// that some bit differs, but not where.
    /// </summary>
    private const ulong Recorded = 13741392694903038537;
}
