using System.Collections;
using System.Numerics;
using Quarnwell.Character;
using Quarnwell.UI;
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.ChestLoot;

/// <summary>Runs its chest's loader while a character stands at it.</summary>
public class ChestLootInteractor : ChestLootABS
{
    [RuntimeOnly] private ChestLootLoader? chestLootLoader;

    protected override void OnCreate()
    {
        chestLootLoader = GetComponent<ChestLootLoader>();
        if (chestLootLoader == null) Log.Warning($"ChestLootInteractor on '{Name}' has no ChestLootLoader.");
    }

    public override void Interact(SceneObject playerGO) => chestLootLoader?.StartPickUpLoader(playerGO);

    public override void LeaveInteraction(SceneObject playerGO) => chestLootLoader?.StopPickUpLoader(playerGO);
}

/// <summary>
/// A chest that fills its bar while a character stands at it and then puts a copy of its loot on the character's
/// carry stack: once per visit, or once per cycle until the character leaves. Leaving drains the bar from where
/// it stood; coming back fills it from there.
/// </summary>
public class ChestLootLoader : Component
{
    private static readonly Vector3 LootSpacing = new(0f, 1f, 0f);

    internal bool _isSingleLoot;
    internal bool _isLoopUIFill;
    [RuntimeOnly] private Sequence? interactCoroutine;
    internal float _lootSpeed = 2f;
    internal SceneObject? _lootItemGO;
    public DesignerEvent _onLoadDone = new();
    [RuntimeOnly] private ChestFillBarUI? chestFillBar;

    protected override void OnStart()
    {
        chestFillBar = GetComponentInChildren<ChestFillBarUI>(includeInactive: true);
        if (chestFillBar == null)
        {
            Log.Warning($"ChestLootLoader on '{Name}' has no fill bar among its children.");
            return;
        }
        chestFillBar.IsResetable(_isLoopUIFill);
    }

    public void StartPickUpLoader(SceneObject targetGO)
    {
        StopSequence(interactCoroutine);
        interactCoroutine = null;
        var carrier = targetGO.GetComponentInChildren<ICarrier>(includeInactive: true);
        var carry = targetGO.GetComponentInChildren<CharacterCarryController>(includeInactive: true);
        if (carrier == null || carry == null)
        {
            Log.Warning($"ChestLootLoader on '{Name}': '{targetGO.Name}' cannot carry loot.");
            return;
        }
        if (chestFillBar == null) return;
        interactCoroutine = StartSequence(PickUpLoop(carrier, carry, chestFillBar));
    }

    public void StopPickUpLoader(SceneObject targetGO)
    {
        StopSequence(interactCoroutine);
        interactCoroutine = null;
        if (chestFillBar == null || targetGO.GetComponentInChildren<ICarrier>(includeInactive: true) == null) return;
        interactCoroutine = StartSequence(chestFillBar.FillLootUI(0f, _lootSpeed));
    }

    /// <summary>Fires the load event, then puts a copy of the loot on the stack (refused when it is full).</summary>
    public void PickUpItem(CharacterCarryController characterCarryController)
    {
        _onLoadDone.Invoke();
        if (_lootItemGO == null)
        {
            Log.Warning($"ChestLootLoader on '{Name}' has no loot template.");
            return;
        }
        characterCarryController.AddItemWithClone(_lootItemGO, LootSpacing);
    }

    // Steps of other sequences are run inline, so stopping this one stops all of it.
    private IEnumerator PickUpLoop(ICarrier carrier, CharacterCarryController carry, ChestFillBarUI bar)
    {
        // A full stack waits for room, so the load never fires for a copy that would be refused.
        while (carry.IsFull) yield return null;
        var wait = bar.FillAmount < 1f ? bar.FillLootUI(1f, _lootSpeed) : carrier.LootTimer(_lootSpeed);
        while (wait.MoveNext()) yield return wait.Current;
        PickUpItem(carry);
        if (!_isSingleLoot) interactCoroutine = StartSequence(PickUpLoop(carrier, carry, bar));
    }
}
