using System.Reflection;
using Velvetine.Engine;

namespace Velvetine.Desktop.Shell;

/// <summary>Finds the game's <see cref="IGameEntry"/> in the game assembly.</summary>
public static class GameEntries
{
    public const string GameAssemblyName = "Velvetine.Game";

    /// <summary>The game's entry, or null (with the reason in <paramref name="why"/>) when there is none to run.</summary>
    public static IGameEntry? Find(GameLog log, out string? why)
    {
        Assembly game;
        try
        {
            game = Assembly.Load(GameAssemblyName);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            why = $"the game assembly '{GameAssemblyName}' cannot be loaded ({e.Message})";
            return null;
        }

        var entry = Pick(game.GetExportedTypes(), log);
        why = entry is null ? $"'{GameAssemblyName}' has no public class implementing {nameof(IGameEntry)} with a parameterless constructor" : null;
        return entry;
    }

    /// <summary>The one entry among <paramref name="types"/>; with several, the first by full name, and a warning.</summary>
    public static IGameEntry? Pick(IEnumerable<Type> types, GameLog log)
    {
        var candidates = types
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IGameEntry).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        if (candidates.Count == 0)
            return null;
        if (candidates.Count > 1)
            log.Warning($"Several game entries found ({string.Join(", ", candidates.Select(c => c.FullName))}); using {candidates[0].FullName}.");
        return (IGameEntry)Activator.CreateInstance(candidates[0])!;
    }
}
