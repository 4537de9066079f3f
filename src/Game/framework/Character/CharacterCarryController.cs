using System.Numerics;
using Quarnwell.Character.Action;
using Quarnwell.QWUtility.QWTransform;
using Velvetine.Engine;

namespace Quarnwell.Character;

/// <summary>
/// The carry stack on the player's back: index 0 is the bottom. Remembers the carried kind, which only adding sets
/// and only emptying a non-empty stack with <see cref="RemoveAllItems"/> clears; taking items off one by one,
/// even the last, leaves it.
/// </summary>
public class CharacterCarryController : Component
{
    private const float GrowInSpeed = 5f;

    internal SceneObject? _itemSpot;
    [RuntimeOnly] public List<SceneObject> _itemList = new();
    [RuntimeOnly] public CarriableTypeSO? currentCarriableType;
    internal int _limitMaxCarry = 5;
    public bool isCarrying;
    public Mover? Mover;

    public List<SceneObject> ItemList => _itemList;

    private int ItemCount => _itemList?.Count ?? 0;

    public bool IsFull => ItemCount >= _limitMaxCarry;

    /// <summary>
    /// Puts an object on top. The stacking rule decides where it ends up; <paramref name="offSet"/> does not.
    /// A full stack ignores the call.
    /// </summary>
    public void AddItem(SceneObject itemGO, Vector3 offSet)
    {
        if (ItemCount >= _limitMaxCarry) return;
        var anchor = Anchor();
        if (anchor == null) return;
        AddListItem(itemGO);
        itemGO.Transform.SetParent(anchor.GetChild(0));
        itemGO.Transform.LocalRotation = Quaternion.Identity;
        WhatICarryNow();
        ReorderItemList();
        CarryingController();
    }

    /// <summary>
    /// Puts a copy of a template on the stack, spaced by <paramref name="offSet"/> from the anchor itself; copies
    /// are not re-placed by the stacking rule.
    /// </summary>
    public void AddItemWithClone(SceneObject itemGOPrefab, Vector3 offSet)
    {
        if (ItemCount >= _limitMaxCarry) return;
        if (_itemSpot == null)
        {
            Log.Warning($"CharacterCarryController on '{Name}' has no item spot.");
            return;
        }
        int before = ItemCount;
        var copy = Instantiate(itemGOPrefab, _itemSpot.Transform);
        copy.Transform.LocalPosition = _itemSpot.Transform.LocalPosition + offSet * before;
        copy.Transform.LocalRotation = itemGOPrefab.Transform.LocalRotation;
        AddListItem(copy);
        WhatICarryNow();
        CarryingController();
    }

    /// <summary>Takes an object off where it stands; the rest stay where they are.</summary>
    public void RemoveItem(SceneObject itemGO)
    {
        _itemList.Remove(itemGO);
        CarryingController();
        Release(itemGO);
        CarryingController();
    }

    /// <summary>Takes the item at <paramref name="index"/> off; those above it move down one place.</summary>
    public void RemoveItemAt(int index)
    {
        if (index < 0 || index >= ItemCount)
        {
            Log.Warning($"CharacterCarryController on '{Name}': no item at {index}.");
            return;
        }
        Release(_itemList[index]);
        _itemList.RemoveAt(index);
        ReorderItemList();
        CarryingController();
    }

    /// <summary>Forgets the object without moving it; it stays parented where it is.</summary>
    public void RemoveListItem(SceneObject itemGO)
    {
        _itemList.Remove(itemGO);
        CarryingController();
    }

    public void RemoveAllItems()
    {
        if (ItemCount == 0) return;
        foreach (var item in _itemList) Release(item);
        _itemList.Clear();
        currentCarriableType = null;
        CarryingController();
    }

    /// <summary>Tells every item, bottom first, that it is dropped, then empties the stack.</summary>
    public void DropAllItem()
    {
        foreach (var item in _itemList.ToArray()) item.GetComponent<ICarriable>()?.Drop();
        RemoveAllItems();
    }

    /// <summary>Each item 0.2 above the one below it and 0.1 further back along local −x.</summary>
    public void ReorderItemList()
    {
        for (int i = 0; i < _itemList.Count; i++) _itemList[i].Transform.LocalPosition = new Vector3(-0.1f * i, 0.2f * i, 0f);
    }

    public bool CanIcarryThat(CarriableTypeSO? addType) =>
        currentCarriableType == null || ReferenceEquals(addType, currentCarriableType) || currentCarriableType.canICarrySomethingOnThis;

    public bool IsThisItemDifferentThanWhatICarry(CarriableTypeSO? addType) =>
        currentCarriableType != null && !ReferenceEquals(addType, currentCarriableType);

    private void AddListItem(SceneObject item)
    {
        item.Transform.LocalScale = Vector3.Zero;
        StartSequence(QWScale.ScaleTo(item.Transform, Vector3.One, GrowInSpeed, null));
        _itemList.Add(item);
        CarryingController();
    }

    private void WhatICarryNow()
    {
        var top = _itemList[^1].GetComponent<ICarriable>();
        if (top == null)
        {
            Log.Warning($"CharacterCarryController on '{Name}': '{_itemList[^1].Name}' is not carriable.");
            return;
        }
        currentCarriableType = top.CarriableType;
    }

    private void CarryingController()
    {
        isCarrying = ItemCount > 0;
        Mover?.myAnim?.SetBool("Carry", isCarrying);
    }

    private Transform? Anchor()
    {
        if (_itemSpot != null && _itemSpot.Transform.ChildCount > 0) return _itemSpot.Transform;
        Log.Warning($"CharacterCarryController on '{Name}' has no item spot with a child.");
        return null;
    }

    // Released items stay where they are in the world.
    private static void Release(SceneObject item) => item.Transform.SetParent(null);
}
