using System.Numerics;

namespace Velvetine.Engine;

/// <summary>One look as it stands this frame, handed to the drawer registered for it.</summary>
public readonly struct ArtContext
{
    public ArtContext(SceneObject obj, Look look, Vector3 position, Quaternion rotation, Vector3 size, Color color, float time,
        float walkPhase = 0f, bool moved = false)
    {
        Object = obj;
        Look = look;
        Position = position;
        Rotation = rotation;
        Size = size;
        Color = color;
        Time = time;
        WalkPhase = walkPhase;
        Moved = moved;
    }

    public SceneObject Object { get; }
    public Look Look { get; }

    /// <summary>World position of the look (its offset applied).</summary>
    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    /// <summary>The look's size times the object's scale.</summary>
    public Vector3 Size { get; }

    /// <summary>The look's colour, blended towards its accent by the object's blend shape where it has one.</summary>
    public Color Color { get; }

    public Color Accent => Look.Accent;

    /// <summary>The look's glow, kept within 0..1.</summary>
    public float Glow => float.IsFinite(Look.Glow) ? Math.Clamp(Look.Glow, 0f, 1f) : 0f;

    /// <summary>Seconds of the drawing's own clock, for pulses and waves; it runs on while the game is paused.</summary>
    public float Time { get; }

    /// <summary>Figures only: distance walked so far, scaled so a leg cycle keeps pace with the feet.</summary>
    public float WalkPhase { get; }

    /// <summary>Figures only: the figure moved a walking step since the frame before.</summary>
    public bool Moved { get; }
}

/// <summary>A playing particle effect, handed to the game's particle drawer.</summary>
public readonly struct EffectContext
{
    public EffectContext(ParticleEffect effect, Vector3 origin, int count, float age, int seed)
    {
        Effect = effect;
        Origin = origin;
        Count = count;
        Age = age;
        Seed = seed;
    }

    public ParticleEffect Effect { get; }
    public Vector3 Origin { get; }

    /// <summary>Particles to draw, at most 64.</summary>
    public int Count { get; }

    /// <summary>0..1 over one burst (over one loop for a looping effect).</summary>
    public float Age { get; }

    /// <summary>Differs per burst and per object, so two bursts do not scatter alike.</summary>
    public int Seed { get; }

    public Color Color => Effect.Color;
    public float Spread => Effect.Spread;
}
