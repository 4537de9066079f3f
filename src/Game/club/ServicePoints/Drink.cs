using Velvetine.Engine;

/// <summary>A drink on the player's stack. It has nowhere to go yet: every hand-over only logs.</summary>
public class Drink : Component, ICarriable
{
    internal CarriableTypeSO? carriableType;

    public CarriableTypeSO? CarriableType => carriableType;

    public void Lift() => Log.Debug("lift");

    public void Drop() => Log.Debug("drop");

    public void Deliver(object? workPos) => Log.Debug("deliver");
}
