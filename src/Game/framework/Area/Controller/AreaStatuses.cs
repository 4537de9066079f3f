/*
 * Switches the scene parts of an area on and off as its status changes. AreaStatusController calls
 * Activate on the statuses of the new type and Deactivate on the others, group by group, so a
 * Deactivate can come after an Activate; if two types shared one object, the later group would
 * decide its state. The classes pass their objects to AreaStatusParts.Show, and the buy status
 * also opens and closes payment.
 */
using Quarnwell.Area.Status;
using Velvetine.Engine;

namespace Quarnwell.Area.Controller;

/// <summary>Shows its object while the area is in its status.</summary>
public class AreaVisibilityStatus : AreaStatusABS
{
    public SceneObject? visibleArea;

    public override void Activate() => AreaStatusParts.Show(this, visibleArea, true);

    public override void Deactivate() => AreaStatusParts.Show(this, visibleArea, false);
}

/// <summary>Shows its object while the area is in its status (typically the hidden look of a locked area).</summary>
public class AreaInvisibilityStatus : AreaStatusABS
{
    public SceneObject? invisibleArea;

    public override void Activate() => AreaStatusParts.Show(this, invisibleArea, true);

    public override void Deactivate() => AreaStatusParts.Show(this, invisibleArea, false);
}

public class AreaLockStatus : AreaStatusABS
{
    public SceneObject? lockArea;
    /// <summary>
    /// Follows the last Activate or Deactivate even when lockArea is missing, since it is set
    /// before Show.
    /// </summary>
    public bool isActive;

    public override void Activate()
    {
        isActive = true;
        AreaStatusParts.Show(this, lockArea, true);
    }

    public override void Deactivate()
    {
        isActive = false;
        AreaStatusParts.Show(this, lockArea, false);
    }
}

/// <summary>Shows the buy zone and opens its resource transfer; leaving the status closes it again.</summary>
public class AreaBuyStatus : AreaStatusABS
{
    public SceneObject? buyArea;
    public AreaBuyController? areaBuyController;

    public override void Activate()
    {
        AreaStatusParts.Show(this, buyArea, true);
        // The object is already shown by now, so a missing controller costs only the opening of
        // payment.
        if (areaBuyController == null)
        {
            Log.Warning($"AreaBuyStatus on '{Name}' has no area buy controller.");
            return;
        }
        areaBuyController.SetBuyable();
    }

    public override void Deactivate()
    {
        AreaStatusParts.Show(this, buyArea, false);
        // Also reached on changes between other statuses; closing again just repeats the cleared
        // flag and hidden panel.
        areaBuyController?.areaResourceTransferer?.CloseTransfer();
    }
}

public class AreaBoughtStatus : AreaStatusABS
{
    public SceneObject? boughtArea;

    public override void Activate() => AreaStatusParts.Show(this, boughtArea, true);

    public override void Deactivate() => AreaStatusParts.Show(this, boughtArea, false);
}

internal static class AreaStatusParts
{
    public static void Show(AreaStatusABS status, SceneObject? part, bool on)
    {
        // A missing part is only logged, so the caller still runs its remaining steps.
        if (part == null)
        {
            status.Log.Warning($"{status.GetType().Name} on '{status.Name}' has no area object.");
            return;
        }
        part.SetActive(on);
    }
}
