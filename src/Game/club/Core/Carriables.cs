using Velvetine.Engine;

/// <summary>Anything the player can hold on the carry stack.</summary>
public interface ICarriable
{
    CarriableTypeSO? CarriableType { get; }

    void Lift();

    /// <summary>The whole stack was let go.</summary>
    void Drop();

    /// <param name="workPos">What the destination hands over: stage data or a position.</param>
    void Deliver(object? workPos);
}

/// <summary>A carried dancer.</summary>
public interface ICarriableEmployee : ICarriable
{
    EmployeeTypeSO? GetEmployeeType();

    SceneObject GetEmployeeObject();
}

/// <summary>A customer that watches shows.</summary>
public interface ICarriableCustomer : ICarriable
{
    void Enjoying();

    void EnjoyDone();
}

/// <summary>Names a kind without being carriable itself.</summary>
public class CarriableItem : Component
{
    internal CarriableTypeSO? carriableType;

    public CarriableTypeSO? CarriableType => carriableType;
}
