using Velvetine.Engine;

namespace Velvetine.Tests.Feedback;

/// <summary>A host with its own temporary data folder, removed afterwards.</summary>
internal sealed class FeedbackFixture : IDisposable
{
    public FeedbackFixture(int seed = 7)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "velvetine-feedback-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new GameHost(seed, dataFolder: DataFolder);
    }

    public GameHost Host { get; }
    public string DataFolder { get; }

    public Scene Load(Action<Scene> build, int index = 0) => Host.LoadScene(index, "fixture", build);

    /// <summary>Runs code as if inside one of the host's frames (static look-ups see this host).</summary>
    public void Within(Action action)
    {
        using (Ambient.Enter(Host)) action();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
