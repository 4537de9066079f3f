using Velvetine.Engine;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// The game's drawers run inside the desktop's frame: one that throws is logged once and set aside, and what it
/// drew is shown as its plain shape from then on, so a fault in the art never stops the game.
/// </summary>
public sealed partial class SceneDrawer
{
    private const string ParticlesKey = "(particles)";
    private static readonly string[] ShapeKeys = Enum.GetNames<LookShape>().Select(n => "(" + n + ")").ToArray();

    private readonly HashSet<string> broken = new(StringComparer.Ordinal);

    /// <summary>Art names whose drawer failed, for the log and the tests.</summary>
    public IReadOnlyCollection<string> BrokenArt => broken;

    private static string ShapeKey(LookShape shape) => (uint)shape < (uint)ShapeKeys.Length ? ShapeKeys[(int)shape] : "(shape)";

    private bool IsBroken(string key) => broken.Count > 0 && broken.Contains(key);

    private void TryDraw(ArtDrawer drawer, DrawList list, in ArtContext context, string key)
    {
        try
        {
            drawer(list, context);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Broke(key, e, context.Object);
        }
    }

    private void Broke(string key, Exception e, SceneObject obj)
    {
        if (!broken.Add(key))
            return;
        // A look drawn as its plain shape no longer matches what was kept of it.
        fixedChanged = true;
        obj.Scene?.Host.Log.Error($"The art for '{key}' failed on '{obj.Name}' ({e.GetType().Name}: {e.Message}); drawn as plain shapes from now on.");
    }
}
