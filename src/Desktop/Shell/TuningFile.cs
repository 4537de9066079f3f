using Velvetine.Engine;

namespace Velvetine.Desktop.Shell;

/// <summary>--tuning: a JSON file of named values handed to the game before anything is built.</summary>
public static class TuningFile
{
    /// <summary>
    /// Applies the file through the game's entry. Null, with the reason in <paramref name="why"/>, when the file cannot
    /// be read, the game takes no tuning, or a value is unknown or of the wrong kind: a run on a tuning other than the
    /// one asked for would mislead, so callers stop with a usage error.
    /// </summary>
    public static IDisposable? Apply(string path, IGameEntry? entry, out string? why)
    {
        if (entry is not ITunableGame game)
        {
            why = entry is null ? "there is no game to tune" : "this game takes no tuning values";
            return null;
        }

        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"cannot read it: {e.Message}";
            return null;
        }

        try
        {
            why = null;
            return game.ApplyTuning(json);
        }
        catch (TuningException e)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>The game's entry as the desktop finds it, for a tuning checked before any run.</summary>
    public static IGameEntry? FindEntry()
    {
        using var log = new GameLog();
        return GameEntries.Find(log, out _);
    }
}
