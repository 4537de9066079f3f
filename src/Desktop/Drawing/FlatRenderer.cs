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

    private readonly bool ownsFont;

    public FlatRenderer()
    {
        string? path = FontCandidates.FirstOrDefault(File.Exists);
        if (path is not null)
        {
            Font = Raylib.LoadFontEx(path, 64, null, 0);
            ownsFont = Font.Texture.Id != 0;
        }

        if (!ownsFont)
            Font = Raylib.GetFontDefault();
        else
        {
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
            whitePatch = WhiteCorner(Font.Texture);
        }
    }

    // Shapes drawn from a white patch of the font's own atlas share one texture with the text, so the
    // whole HUD goes out in one batch instead of a draw call at every switch between a panel and a label.
    private readonly Rectangle? whitePatch;

    /// <summary>The 3x3 white patch Raylib leaves at the bottom-right of a font atlas it builds, when it is there.</summary>
    private static Rectangle? WhiteCorner(Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            if (image.Width < 3 || image.Height < 3)
                return null;
            for (int y = image.Height - 3; y < image.Height; y++)
            {
                for (int x = image.Width - 3; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255)
                        return null;
                }
            }

            // The middle texel, so bilinear filtering never reaches past the patch.
            return new Rectangle(image.Width - 2, image.Height - 2, 1, 1);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Font Font { get; }

    /// <summary>True when shapes and text share the font's texture (see <see cref="Draw"/>).</summary>
    public bool SharesAtlas => whitePatch is not null;

    /// <summary>The text's size as Raylib draws it; the same labels are measured every frame, so sizes are kept.</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        if (measured.TryGetValue((text, fontSize), out var size))
            return size;
        // Labels change now and then (a price, the wallet), so the cache is bounded, not kept for ever.
        if (measured.Count >= MeasuredLimit)
            measured.Clear();
        size = Raylib.MeasureTextEx(Font, text, fontSize, fontSize / 16f);
        measured[(text, fontSize)] = size;
        return size;
    }

    private const int MeasuredLimit = 4096;
    private readonly Dictionary<(string Text, float Size), Vector2> measured = new(MeasuredLimit);

    /// <summary>Draws the list's flats, shapes and text from one texture when the font allows it.</summary>
    public void Draw(DrawList list)
    {
        if (whitePatch is not { } white)
        {
            DrawEach(list, fittedCorners: true);
            return;
        }

        var texture = Raylib.GetShapesTexture();
        var source = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(Font.Texture, white);
        DrawEach(list, fittedCorners: true);
        Raylib.SetShapesTexture(texture, source);
    }

    /// <summary>
    /// Draws the flats with Raylib's own shapes texture: a texture switch at every change between shape and text.
    /// With <paramref name="fittedCorners"/> a rounded corner gets only as many segments as its size in pixels needs.
    /// </summary>
    public void DrawEach(DrawList list, bool fittedCorners = false)
    {
        foreach (ref readonly var flat in list.Flats)
        {
            switch (flat.Kind)
            {
                case FlatKind.Rect:
                    Raylib.DrawRectangleRec(flat.Rect, flat.Color);
                    break;
                case FlatKind.RoundRect:
                    Raylib.DrawRectangleRounded(flat.Rect, flat.Radius, fittedCorners ? FittedCornerSegments : FixedCornerSegments, flat.Color);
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

    /// <summary>The segments of each corner when they are not fitted: smooth at any size.</summary>
    public const int FixedCornerSegments = 6;

    // Below four, Raylib picks the segments by the corner's radius, within half a pixel of a true arc: the
    // rasteriser pays per triangle, and a plate's corner is a few pixels across.
    private const int FittedCornerSegments = 0;

    public void Dispose()
    {
        if (ownsFont)
            Raylib.UnloadFont(Font);
    }
}
