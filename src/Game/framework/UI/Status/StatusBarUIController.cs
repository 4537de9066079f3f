using Velvetine.Engine;

namespace Quarnwell.UI.Status;

/// <summary>Hands a fill bar out as a callback, for status change events.</summary>
public class StatusBarUIController : Component
{
    public FillBarUIController? fillBarUIController;

    /// <summary>The bar's own method, so a second call gives an equal callback that unsubscribes the first.</summary>
    public ParamIncludedVoidDelegate<float> GetMethod()
    {
        if (fillBarUIController != null) return fillBarUIController.UpdateFillAmount;
        Log.Warning($"StatusBarUIController on '{Name}' has no fill bar.");
        return static _ => { };
    }
}
