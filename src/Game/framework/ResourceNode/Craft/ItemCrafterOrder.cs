using System.Collections;
using Quarnwell.Inventory;
using Quarnwell.Storing;
using Quarnwell.Types;
using Quarnwell.UI.Craft;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Quarnwell.ResourceNode.Craft;

/// <summary>One queued craft: what to make, where it flies, and how long it takes before the speed divisor.</summary>
public readonly struct OrderDetail
{
    public readonly IItem? item;
    public readonly IDroppableTarget? target;
    public readonly float productionTime;

    public OrderDetail(IItem? item, IDroppableTarget? target, float productionTime)
    {
        this.item = item;
        this.target = target;
        this.productionTime = productionTime;
    }
}

/// <summary>
/// A station's production queue. Orders are produced one after another, each in its recipe's time divided by
/// <see cref="productionTimer"/>; the finished unit flies to whoever placed the order.
/// </summary>
public class ItemCrafterOrder : Component
{
    [RuntimeOnly] private Sequence? isOrderLoading;
    [RuntimeOnly] public ItemCraftOrderUI? orderUI;

    /// <summary>Divides every production time: 3 makes production three times as fast.</summary>
    public float productionTimer = 3f;
    [RuntimeOnly] public Dropper? dropper;
    [RuntimeOnly] public Queue<OrderDetail> orderDetails = new();

    /// <summary>İşlem için resource aktarıldığında çalışır.</summary>
    public DesignerEvent orderAddedEvent = new();

    /// <summary>Craft işlemi bitince çalışsın.</summary>
    public DesignerEvent orderCompletedEvent = new();

    /// <summary>The running production sequence, or null when idle.</summary>
    public Sequence? IsOrderLoading => isOrderLoading;

    public bool IsProducing => isOrderLoading != null && isOrderLoading.IsRunning;

    protected override void OnCreate()
    {
        orderUI = GetComponent<ItemCraftOrderUI>();
        dropper = GetComponent<Dropper>();
        orderAddedEvent.AddListener(ShowOrderCount);
        orderCompletedEvent.AddListener(ShowOrderCount);
    }

    // Hiding the station stops production silently; the order it was making is still queued, so go on with it.
    protected override void OnEnable()
    {
        if (orderDetails.Count > 0 && !IsProducing) isOrderLoading = StartSequence(Production());
    }

    /// <summary>Takes one batch out of <paramref name="storage"/> and queues the product for <paramref name="target"/>.</summary>
    public void MakeAnOrder(SceneObject? target, RecipeData recipeData, Storage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        foreach (var ingredient in recipeData.Ingredients)
        {
            if (ingredient.item != null) storage.RemoveFromItemStack(ingredient.item, ingredient.count);
        }
        var droppableTarget = target?.GetComponentInChildren<IDroppableTarget>(includeInactive: true);
        orderDetails.Enqueue(new OrderDetail(recipeData.craftItem, droppableTarget, recipeData.productionTime));
        orderAddedEvent.Invoke();
        if (!IsProducing) isOrderLoading = StartSequence(Production());
    }

    private void ShowOrderCount() => orderUI?.SetOrderStack(orderDetails.Count);

    private IEnumerator Production()
    {
        while (orderDetails.Count > 0)
        {
            // The order stays queued while it is made.
            var order = orderDetails.Peek();
            float timer = 0f;
            float duration = order.productionTime / productionTimer;
            while (timer < duration)
            {
                timer += Time.DeltaTime;
                orderUI?.SetFill(timer / duration);
                yield return null;
            }
            orderUI?.SetFill(0f);
            orderDetails.Dequeue();
            if (order.item == null || dropper == null) Log.Warning($"ItemCrafterOrder on '{Name}' has no product or no dropper.");
            else dropper.Drop(order.item, 1, Transform.Position, order.target, true, null);
            orderCompletedEvent.Invoke();
        }
        isOrderLoading = null;
    }
}
