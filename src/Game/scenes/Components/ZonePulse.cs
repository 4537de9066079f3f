using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The zone's ring swells and settles when the zone completes, so the player sees that it took. Wired to the
/// zone's designer event: a second subscriber on its completion delegate would make every later subscription by
/// the player's carry controller allocate.
/// </summary>
public sealed class ZonePulse : Component
{
    public Look? look;
    public float seconds = 0.5f;
    public float grow = 0.45f;

    /// <summary>How far the ring's colour goes towards white at the top of the swell, and the glow it gains: a swell alone is lost under the player's feet.</summary>
    public float flash = 0.6f;
    public float glowGain = 0.5f;

    [RuntimeOnly] private Vector3 size;
    [RuntimeOnly] private Color color;
    [RuntimeOnly] private float glow;
    [RuntimeOnly] private float age = float.PositiveInfinity;

    protected override void OnStart()
    {
        if (look == null) return;
        size = look.Size;
        color = look.Color;
        glow = look.Glow;
    }

    public bool Pulsing => age < seconds;

    public void Pulse()
    {
        if (look == null) return;
        age = 0f;
    }

    // A zone hidden mid-swell (its dancer taken) comes back at rest.
    protected override void OnDisable()
    {
        if (age >= seconds || look == null) return;
        age = float.PositiveInfinity;
        look.Size = size;
        look.Color = color;
        look.Glow = glow;
    }

    protected override void OnUpdate()
    {
        if (age >= seconds || look == null) return;
        age += Time.DeltaTime;
        float k = MathF.Min(1f, age / seconds);
        // Up fast, down slowly; exactly back to rest at the end.
        float swell = k >= 1f ? 0f : MathF.Sin(MathF.PI * MathF.Sqrt(k));
        look.Size = new Vector3(size.X * (1f + (grow * swell)), size.Y, size.Z * (1f + (grow * swell)));
        look.Color = Color.Lerp(color, Color.White with { A = color.A }, flash * swell);
        look.Glow = glow + (glowGain * swell);
    }
}
