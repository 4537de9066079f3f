using System.Globalization;
using System.Numerics;
using Velvetine.Engine;

namespace Quarnwell.Ordering.SlotOrdering;

public class OrderGOSlot : OrderSlotType<SceneObject>;

/// <summary>
/// Lays its objects out on a grid of slots: rows along x, rows of rows along z, then layers up along y, starting at
/// the orderer's position. Each new object goes on the first free slot.
/// </summary>
public class SlotOrderer : OrdererABS
{
    /// <summary>Spacing between neighbouring slots along x, between rows along z and between layers along y.</summary>
    public Vector3 offset;

    /// <summary>Slots per row, 1 to 100; a fraction rounds up.</summary>
    public float limitX = 1f;

    /// <summary>Rows per layer, 1 to 100; a fraction rounds up.</summary>
    public float limitZ = 1f;
    [RuntimeOnly] public OrderGOSlot[] slots = [];
    public SceneObject? slotOrderPrefab;

    protected override void OnStart()
    {
        CreateSlots();
        LayOutSlots();
        onAdded += AddToSlot;
    }

    /// <summary>(0, 0, 0) unless full; when full, where the first free slot among the held count stands.</summary>
    public Vector3 WhichSlotEmpty()
    {
        if (!isFull) return Vector3.Zero;
        for (int i = 0; i < ItemCount && i < slots.Length; i++)
        {
            if (slots[i].IsEmpty) return slots[i].Transform.Position;
        }
        return Vector3.Zero;
    }

    private void CreateSlots()
    {
        if (slotOrderPrefab == null)
        {
            Log.Warning($"SlotOrderer on '{Name}' has no slot template.");
            return;
        }
        var created = new List<OrderGOSlot>(maxLimit);
        for (int i = 0; i < maxLimit; i++)
        {
            var slot = Instantiate(slotOrderPrefab, Transform.Position, Quaternion.Identity, Transform).GetComponent<OrderGOSlot>();
            if (slot == null)
            {
                Log.Warning($"SlotOrderer on '{Name}': the slot template has no OrderGOSlot.");
                return;
            }
            created.Add(slot);
        }
        slots = created.ToArray();
    }

    private void LayOutSlots()
    {
        // Limits below 1 are outside the designer's range and would never fill a row.
        float perRow = Math.Max(1f, limitX);
        float perLayer = Math.Max(1f, limitZ);
        var origin = Transform.Position;
        int placed = 0;
        float y = origin.Y;
        while (placed < slots.Length)
        {
            float z = origin.Z;
            for (int row = 0; row < perLayer && placed < slots.Length; row++)
            {
                float x = origin.X;
                for (int column = 0; column < perRow && placed < slots.Length; column++)
                {
                    slots[placed++].Transform.Position = new Vector3(x, y, z);
                    x += offset.X;
                }
                z += offset.Z;
            }
            y += offset.Y;
        }
    }

    private void AddToSlot(IOrderable item)
    {
        Log.Info(ItemCount.ToString(CultureInfo.InvariantCulture));
        var placedObject = item.GetOrderableObject();
        for (int i = 0; i < ItemCount && i < slots.Length; i++)
        {
            if (!slots[i].SetItem(placedObject)) continue;
            placedObject.Transform.Position = slots[i].Transform.Position;
            placedObject.Transform.SetParent(slots[i].Transform);
            return;
        }
    }

    // Kept for subclasses that take objects out again.
    private void RemoveFromSlot(IOrderable item)
    {
        Remove(item);
        var placedObject = item.GetOrderableObject();
        foreach (var slot in slots)
        {
            if (!slot.IsSame(placedObject)) continue;
            slot.Remove();
            return;
        }
    }
}
