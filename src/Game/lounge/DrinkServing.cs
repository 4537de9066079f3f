using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>
/// Drinks from the main bar find takers: walking past a guest who cheers at a running show hands it the top drink
/// of the stack, and the guest tips for it, once per show. A stack served empty may carry anything again; drinks
/// nobody wants still go to the bin.
/// </summary>
public sealed class DrinkServing : Component
{
    public CharacterCarryController? carry;
    public MoneyManager? wallet;
    public LoungeStats? stats;
    public List<DancerAreaManager> areas = new();
    public int tip = 25;
    public float reach = 1.6f;
    public float pause = 0.35f;

    [RuntimeOnly] private float wait;

    protected override void OnUpdate()
    {
        wait -= Time.DeltaTime;
        if (carry == null || wait > 0f || carry.ItemList.Count == 0) return;
        var top = carry.ItemList[^1];
        if (top.GetComponent<Drink>() == null) return;
        var at = Transform.Position;
        foreach (var area in areas)
        {
            if (area.currentDancer == null) continue;
            foreach (var guest in area.registeredCustomers)
            {
                if (!IsThirsty(guest, at)) continue;
                Serve(top, guest);
                return;
            }
        }
    }

    private bool IsThirsty(SceneObject guest, Vector3 at)
    {
        var customer = guest.GetComponent<NormalCustomer>();
        if (customer == null || !customer.isSitAndWaiting || guest.GetComponent<ServedDrink>() != null) return false;
        var p = guest.Transform.Position;
        return Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) <= reach * reach;
    }

    private void Serve(SceneObject drink, SceneObject guest)
    {
        wait = pause;
        carry!.RemoveItem(drink);
        if (carry.ItemList.Count == 0) carry.currentCarriableType = null;
        drink.Transform.SetParent(guest.Transform);
        drink.Transform.LocalPosition = new Vector3(0.25f, 1.0f, 0.2f);
        drink.Transform.LocalScale = Vector3.One;
        guest.AddComponent<ServedDrink>(s => s.drink = drink);
        wallet?.AddToMoney(tip);
        if (stats == null) return;
        stats.barDrinksServed++;
        stats.barDrinkTips += tip;
    }
}

/// <summary>Marks a guest who has had a drink this visit; the drink in its hand goes with it.</summary>
public sealed class ServedDrink : Component
{
    public SceneObject? drink;
}
