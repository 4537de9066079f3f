using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The club's colours, named once. The builder's tuning and the art both read them from here, and the art
/// registry publishes them by name.
/// </summary>
public static class ClubPalette
{
    public static readonly Color Pink = new(255, 46, 160);
    public static readonly Color Cyan = new(40, 230, 255);
    public static readonly Color Violet = new(150, 70, 255);
    public static readonly Color Amber = new(255, 180, 40);
    public static readonly Color Lime = new(140, 255, 80);

    /// <summary>The player's outfit and marker: worn by no customer or dancer.</summary>
    public static readonly Color PlayerLime = new(150, 255, 70);

    public static readonly Color Wall = new(38, 24, 58);
    public static readonly Color Floor = new(34, 22, 48);
    public static readonly Color FloorDark = new(24, 18, 36);
    public static readonly Color Lounge = new(26, 16, 36);
    public static readonly Color Background = new(10, 6, 18);
    public static readonly Color Bill = new(90, 200, 90);
    public static readonly Color Shadow = new(0, 0, 0, 110);

    public static readonly Color StageBase = new(60, 30, 80);
    public static readonly Color StageTop = new(90, 50, 110);
    public static readonly Color Pole = new(230, 230, 240);
    public static readonly Color BenchCushion = new(80, 40, 70);
    public static readonly Color BenchBase = new(40, 22, 44);

    /// <summary>Skin tones a figure is given by its style (or name), the same on every run.</summary>
    public static readonly Color[] SkinTones =
    [
        new(241, 194, 160), new(224, 172, 130), new(198, 140, 100), new(150, 100, 70), new(110, 72, 50),
    ];

    /// <summary>The lit tiles of the dance floor, in the order they repeat.</summary>
    public static readonly Color[] DanceTiles = [Pink, Cyan, Violet, Amber];

    /// <summary>Every named colour, as the art registry publishes it.</summary>
    public static IEnumerable<(string Name, Color Color)> Named =>
    [
        ("pink", Pink), ("cyan", Cyan), ("violet", Violet), ("amber", Amber), ("lime", Lime), ("player", PlayerLime),
        ("wall", Wall), ("floor", Floor), ("floor-dark", FloorDark), ("lounge", Lounge), ("background", Background),
        ("bill", Bill), ("shadow", Shadow),
    ];

    public static Color Dim(Color c, float factor)
    {
        factor = Math.Clamp(factor, 0f, 1f);
        return new Color((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);
    }
}
