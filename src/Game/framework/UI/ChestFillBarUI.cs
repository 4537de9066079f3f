using System.Collections;
using Velvetine.Engine;

namespace Quarnwell.UI;

/// <summary>A chest's load bar: glides to a value, then reports it is done after a short pause.</summary>
public class ChestFillBarUI : Component
{
    private const float DonePause = 0.2f;

    public DesignerEvent _onImageLoadDone = new();
    public UIImage? _loadImage;

    [RuntimeOnly] private System.Action? onDone;

    public DesignerEvent OnImageLoadDone => _onImageLoadDone;
    public float FillAmount => _loadImage?.FillAmount ?? 0f;

    /// <summary>True empties the bar each time it reports done; false keeps it where it stopped.</summary>
    public void IsResetable(bool resetStatus)
    {
        onDone ??= OnDone;
        _onImageLoadDone.RemoveListener(onDone);
        if (resetStatus) _onImageLoadDone.AddListener(onDone);
    }

    public void OnDone()
    {
        if (_loadImage != null) _loadImage.FillAmount = 0f;
    }

    /// <summary>From the current fill to <paramref name="fillAmount"/>, in 1 / <paramref name="lootSpeed"/> seconds.</summary>
    public IEnumerator FillLootUI(float fillAmount, float lootSpeed)
    {
        float from = FillAmount;
        float t = 0f;
        do
        {
            t += Time.DeltaTime * lootSpeed;
            if (_loadImage != null) _loadImage.FillAmount = from + (fillAmount - from) * MathUtil.Clamp01(t);
            yield return Wait.EndOfFrame;
        }
        while (t < 1f);
        yield return Wait.Seconds(DonePause);
        _onImageLoadDone.Invoke();
    }
}
