namespace Velvetine.Engine;

/// <summary>Pending sound requests for the desktop layer.</summary>
public sealed class AudioQueue
{
    private readonly List<AudioPlayRequest> requests = new();

    public List<AudioSource> StopRequests { get; } = new();
    public int TotalRequested { get; private set; }
    public IReadOnlyList<AudioPlayRequest> Pending => requests;

    /// <summary>Levels 0..1 the desktop applies: to everything, to effects, to music (looping sounds follow changes at once).</summary>
    public float MasterVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The level a source plays at before the master level: its own volume times its kind's level.</summary>
    public float LevelOf(AudioSource source) => source.Volume * (source.Music ? MusicVolume : EffectsVolume);

    /// <summary>Keeps at most this many unplayed requests (headless nobody drains them).</summary>
    public int Capacity { get; set; } = 64;

    internal void Enqueue(AudioPlayRequest r)
    {
        TotalRequested++;
        if (requests.Count >= Capacity) requests.RemoveAt(0);
        requests.Add(r);
    }

    public void Clear()
    {
        requests.Clear();
        StopRequests.Clear();
    }
}
