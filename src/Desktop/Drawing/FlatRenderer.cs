using System.Numerics;
using Raylib_cs;

namespace Velvetine.Desktop.Drawing;

/// <summary>Screen-space items (labels, bars, the stick, the overlay), shared by both 3D renderers.</summary>
public sealed class FlatRenderer : ITextMeasure, IDisposable
{
    // A system font reads far better scaled than Raylib's pixel font; the pixel font is the fallback.
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    private readonly bool _ownsFont;

    public FlatRenderer()
    {
        var path = FontCandidates.FirstOrDefault(File.Exists);
        if (path is not null)
        {
            Font = Raylib.LoadFontEx(path, 64, null, 0);
            _ownsFont = Font.Texture.Id != 0;
        }

        if (!_ownsFont)
            Font = Raylib.GetFontDefault();
        else
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
    }

    public Font Font { get; }

    public Vector2 Measure(string text, float fontSize) => Raylib.MeasureTextEx(Font, text, fontSize, fontSize / 16f);

    public void Draw(DrawList list)
    {
        foreach (ref readonly var flat in list.Flats)
        {
            switch (flat.Kind)
            {
                case FlatKind.Rect:
                    Raylib.DrawRectangleRec(flat.Rect, flat.Color);
                    break;
                case FlatKind.RoundRect:
                    Raylib.DrawRectangleRounded(flat.Rect, flat.Radius, 6, flat.Color);
                    break;
                case FlatKind.Circle:
                    Raylib.DrawCircleV(flat.Center, flat.Radius, flat.Color);
                    break;
                case FlatKind.Ring:
                    Raylib.DrawRing(flat.Center, MathF.Max(0f, flat.Radius - flat.Thickness), flat.Radius, 0f, 360f, 48, flat.Color);
                    break;
                case FlatKind.Arc:
                    // Raylib measures from +x, clockwise on screen; start at the top.
                    Raylib.DrawRing(flat.Center, MathF.Max(0f, flat.Radius - flat.Thickness), flat.Radius, -90f, -90f + (360f * flat.FontSize), 48, flat.Color);
                    break;
                case FlatKind.Text when flat.Text is not null:
                    var size = Measure(flat.Text, flat.FontSize);
                    Raylib.DrawTextEx(Font, flat.Text, flat.Center - (size * 0.5f), flat.FontSize, flat.FontSize / 16f, flat.Color);
                    break;
            }
        }
    }

    public void Dispose()
    {
        if (_ownsFont)
            Raylib.UnloadFont(Font);
    }
}
