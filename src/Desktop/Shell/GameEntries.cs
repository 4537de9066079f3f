using System.Reflection;
using Velvetine.Desktop.Demo;
using Velvetine.Engine;

namespace Velvetine.Desktop.Shell;

/// <summary>Finds the game's <see cref="IGameEntry"/> in the game assembly; the demo club stands in until there is one.</summary>
public static class GameEntries
{
    public const string GameAssemblyName = "Velvetine.Game";

    public static IGameEntry Find(GameLog log)
    {
        Assembly game;
        try
        {
            game = Assembly.Load(GameAssemblyName);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            log.Warning($"Game assembly '{GameAssemblyName}' cannot be loaded ({e.Message}); running the demo club.");
            return new DemoGame();
        }

        return Pick(game.GetExportedTypes(), log) ?? new DemoGame();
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
