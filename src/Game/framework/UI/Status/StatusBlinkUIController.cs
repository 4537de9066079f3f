using Velvetine.Engine;

namespace Quarnwell.UI.Status;

/// <summary>Hands a blinker out as a callback, for status change events.</summary>
public class StatusBlinkUIController : Component
{
    public BlinkingUIController? blinkingUIController;

    /// <summary>The blinker's own method, so a second call gives an equal callback that unsubscribes the first.</summary>
    public ParamIncludedVoidDelegate<bool> GetMethod()
    {
        if (blinkingUIController != null) return blinkingUIController.SetBlinkingStatus;
        Log.Warning($"StatusBlinkUIController on '{Name}' has no blinker.");
        return static _ => { };
    }
}
