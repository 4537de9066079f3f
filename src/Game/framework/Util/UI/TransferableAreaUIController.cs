/*
 * Recolours an image and its label as a pair, either at once or over several frames. The image's
 * colour at creation becomes its normal one, and SetNormal and SetPassive write their pair
 * straight through Apply. OnLeave replaces any running fade with a new FadeToNormal sequence,
 * which blends by frame time and clears colorRoutine when it ends.
 */
using System.Collections;
using Velvetine.Engine;

namespace Quarnwell.Util.UI;

/// <summary>The look of a purchase zone: normal, passive (nothing to pay with), and a short fade back to normal.</summary>
public class TransferableAreaUIController : Component
{
    public UIImage? targetImage;
    public Color passiveImageColor;
    public Color normalImageColor = Color.White;
    public TextLabel? targetText;
    public Color passiveTextColor;
    public Color normalTextColor = Color.White;
    public float toNormalSpeed = 5f;
    [RuntimeOnly] public Sequence? colorRoutine;

    protected override void OnCreate()
    {
        // Overrides any assigned normalImageColor; the label's normal colour is not read from the
        // label.
        if (targetImage != null) normalImageColor = targetImage.Color;
    }

    public void SetNormal() => Apply(normalImageColor, normalTextColor);

    public void SetPassive() => Apply(passiveImageColor, passiveTextColor);

    /// <summary>Fades from wherever the colours are now, so a second call never jumps back to passive.</summary>
    public void OnLeave()
    {
        StopSequence(colorRoutine);
        colorRoutine = IsActiveAndEnabled ? StartSequence(FadeToNormal()) : null;
    }

    private IEnumerator FadeToNormal()
    {
        var imageStart = targetImage?.Color ?? normalImageColor;
        var textStart = targetText?.Color ?? normalTextColor;
        float progress = 0f;
        while (progress <= 1f)
        {
            // At speed 5 the fade takes about 0.2 seconds; the last step may pass 1, and the clamp
            // makes it land exactly on normal.
            progress += Time.DeltaTime * toNormalSpeed;
            float f = MathUtil.Clamp01(progress);
            Apply(Mix(imageStart, normalImageColor, f), Mix(textStart, normalTextColor, f));
            yield return null;
        }
        colorRoutine = null;
    }

    private void Apply(Color image, Color label)
    {
        if (targetImage != null) targetImage.Color = image;
        if (targetText != null) targetText.Color = label;
    }

    private static Color Mix(Color a, Color b, float f) => new(
        Channel(a.R, b.R, f), Channel(a.G, b.G, f), Channel(a.B, b.B, f), Channel(a.A, b.A, f));

    /// <summary>
    /// The difference is an int, so falling channels work: 200 to 100 at 0.25 gives 175.
    /// </summary>
    private static byte Channel(byte a, byte b, float f) => (byte)MathF.Round(a + (b - a) * f);
}
