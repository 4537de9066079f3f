using Quarnwell.Level;

namespace Quarnwell.Storing.Adapt;

/// <summary>An adaptable storage whose slot count follows the level (entry level − 1, the last entry beyond the list).</summary>
public class UpgradeableAdaptableStorage : AdaptableStorage, ILevelListener
{
    public LevelController? levelController;
    public int[] slotCounts = [];

    public event ParamIncludedVoidDelegate<int>? onLevelUp;

    protected override void OnCreate()
    {
        if (levelController != null) levelController.RegisterListener(this);
    }

    /// <summary>
    /// Levels start at 1; a level controller that starts at 0 announces it once, and that is ignored. Slots already
    /// open stay even above a lower count.
    /// </summary>
    public void SetLevel(int level)
    {
        if (level < 1) return;
        if (slotCounts != null && slotCounts.Length > 0)
        {
            int index = Math.Min(level - 1, slotCounts.Length - 1);
            maxSlotCount = slotCounts[index];
        }
        onLevelUp?.Invoke(level);
    }
}
