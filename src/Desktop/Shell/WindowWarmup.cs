using Raylib_cs;
using Velvetine.Desktop.Drawing;

namespace Velvetine.Desktop.Shell;

/// <summary>
/// Everything the first frame would otherwise pay for, done while the window is still hidden: the scene is
/// recorded and drawn once into a small off-screen target, so reading the scene, tessellating, building the
/// fixed meshes and the text all run compiled when the first real frame comes.
/// </summary>
public static class WindowWarmup
{
    private const int Size = 64;

    public static void Run(IGameSession session, IDrawListRenderer renderer, FrameView view)
    {
        var list = new DrawList();
        var target = Raylib.LoadRenderTexture(Size, Size);
        try
        {
            // Twice: the second frame is the one that finds the scene's looks unchanged.
            for (int i = 0; i < 2; i++)
            {
                list.Clear();
                session.Record(list, view, 0f);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(list.Background);
                renderer.Draw(list, Size, Size);
                Raylib.EndTextureMode();
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
