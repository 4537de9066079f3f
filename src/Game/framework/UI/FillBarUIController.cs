using System.Collections;
using Velvetine.Engine;

namespace Quarnwell.UI;

/// <summary>
/// A progress bar that jumps or glides to a value. A zone reports every frame, so a gliding bar restarts its glide
/// each frame from where it stands and trails the true value smoothly.
/// </summary>
public class FillBarUIController : Component
{
    public UIImage? fillImage;
    public bool fillDirectly;
    public float fillSpeed = 1f;
    [RuntimeOnly] public Sequence? fillRoutine;

    public void UpdateFillAmount(float fillAmount)
    {
        if (fillImage == null) return;
        if (fillDirectly)
        {
            fillImage.FillAmount = fillAmount;
            return;
        }
        StopSequence(fillRoutine);
        // A hidden bar keeps the fill it had reached.
        fillRoutine = IsActiveAndEnabled ? StartSequence(Glide(fillImage, fillAmount)) : null;
    }

    private IEnumerator Glide(UIImage image, float target)
    {
        float start = image.FillAmount;
        float progress = 0f;
        while (true)
        {
            progress += Time.DeltaTime * fillSpeed;
            image.FillAmount = start + MathUtil.Clamp01(progress) * (target - start);
            yield return Wait.EndOfFrame;
            if (progress >= 1f) yield break;
        }
    }
}
