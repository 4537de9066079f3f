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
    public float seconds = 0.35f;
    public float grow = 0.35f;

    [RuntimeOnly] private Vector3 size;
    [RuntimeOnly] private float age = float.PositiveInfinity;

    protected override void OnStart()
    {
        if (look != null) size = look.Size;
    }

    public bool Pulsing => age < seconds;

    public void Pulse()
    {
        if (look == null) return;
        age = 0f;
    }

    protected override void OnUpdate()
    {
        if (age >= seconds || look == null) return;
        age += Time.DeltaTime;
        float k = MathF.Min(1f, age / seconds);
        // Up fast, down slowly.
        float swell = MathF.Sin(MathF.PI * MathF.Sqrt(k));
        look.Size = new Vector3(size.X * (1f + (grow * swell)), size.Y, size.Z * (1f + (grow * swell)));
    }
}
