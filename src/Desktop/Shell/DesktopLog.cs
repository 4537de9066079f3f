namespace Velvetine.Desktop.Shell;

/// <summary>The shell's own one-line messages, on standard error so reports on standard output stay clean.</summary>
public static class DesktopLog
{
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Info(string message) => Sink($"velvetine: {message}");
}
