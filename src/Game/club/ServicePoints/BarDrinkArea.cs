using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;

/// <summary>
/// The bar: standing in its zone puts a fresh drink on the player's stack. As a carriable it stands for the drinks
/// it hands out, so the player's carry rules treat its zone as a drink zone.
/// </summary>
public class BarDrinkArea : Component, ICarriable
{
    private static readonly Vector3 DrinkOffset = new(0f, 1f, 0f);

    public CarriableInteractionPoint interactionPoint = null!;

    public ICarriable? drinkCarriable;

    /// <summary>The drink template.</summary>
    public SceneObject Drink = null!;

    private CarriableTypeSO? carriableDropItemType;

    public CarriableTypeSO? CarriableType => carriableDropItemType;

    protected override void OnStart()
    {
        carriableDropItemType = Drink.GetComponent<ICarriable>()?.CarriableType;
        interactionPoint.onInteractionComplete += TakeDrink;
    }

    private void TakeDrink()
    {
        var carrier = interactionPoint.currentInteractObject?.GetComponent<CharacterCarryController>();
        // A full stack would refuse the drink and leave the copy standing in the bar.
        if (carrier == null || carrier.IsFull) return;
        var drink = Instantiate(Drink, Transform);
        carrier.AddItem(drink, DrinkOffset);
    }

    public void Lift() => Log.Debug("drinks lifting");

    // The bar itself never rides on the stack.
    public void Drop() { }

    public void Deliver(object? workPos) { }
}
