using Raylib_cs;

namespace Velvetine.Desktop.Shell;

/// <summary>The window's icon, from the picture that ships beside the executable; a missing one is said once and skipped.</summary>
public static class WindowIcon
{
    public const string FileName = "velvetine.png";

    public static void Apply()
    {
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            DesktopLog.Info($"no window icon ({path} is missing)");
            return;
        }

        var image = Raylib.LoadImage(path);
        try
        {
            if (Raylib.IsImageValid(image))
                Raylib.SetWindowIcon(image);
            else
                DesktopLog.Info($"the window icon {path} could not be read");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
