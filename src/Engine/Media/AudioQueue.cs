namespace Velvetine.Engine;

/// <summary>Pending sound requests for the desktop layer.</summary>
public sealed class AudioQueue
{
    private readonly List<AudioPlayRequest> requests = new();

    public List<AudioSource> StopRequests { get; } = new();
    public int TotalRequested { get; private set; }
    public IReadOnlyList<AudioPlayRequest> Pending => requests;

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
