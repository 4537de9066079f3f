namespace Velvetine.Engine;

/// <summary>Frame time and game time; advanced by the host once per frame.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since start, including the current frame.</summary>
    public double Time { get; private set; }

    public float TimeF => (float)Time;
    public long FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        if (float.IsNaN(dt) || dt < 0f) dt = 0f;
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
    }
}
