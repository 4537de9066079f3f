/*
 * Flips one object's active state at a fixed interval; creation and status changes both go through
 * ApplyStatus, so blinking starts with the object shown and a full interval ahead.
 */
using Velvetine.Engine;

namespace Quarnwell.UI;

/// <summary>Toggles a marker on and off while blinking; hidden while not.</summary>
public class BlinkingUIController : Component
{
    public SceneObject? objectToBlink;

    /// <summary>Blinkler arasındaki süre.</summary>
    public float timeBetweenEachBlink = 1f;

    public bool isBlinking;
    public float timer;

    protected override void OnCreate() => ApplyStatus();

    protected override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (!isBlinking || timer < timeBetweenEachBlink) return;
        objectToBlink?.SetActive(!objectToBlink.ActiveSelf);
        timer = 0f;
    }

    public void SetBlinkingStatus(bool status)
    {
        // Repeating the current status must not reach ApplyStatus, which would restart the
        // interval on each call.
        if (status == isBlinking) return;
        isBlinking = status;
        ApplyStatus();
    }

    private void ApplyStatus()
    {
        objectToBlink?.SetActive(isBlinking);
        timer = 0f;
    }
}
