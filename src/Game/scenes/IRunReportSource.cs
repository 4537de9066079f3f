using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// A game entry that adds its own figures to the desktop's run report. Asked once at the end of every run, with
/// the bot or without, after the last save.
/// </summary>
public interface IRunReportSource
{
    void FillReport(GameHost host, IDictionary<string, object?> report)
    {
    }
}
