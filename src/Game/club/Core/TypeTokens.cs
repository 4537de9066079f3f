using Velvetine.Engine;

// Type tokens: designer-made assets without fields, compared by identity only.

public abstract class StateTypeSO : DataAsset;

public class CustomerStateTypeSO : StateTypeSO;

public class NormalCustomerStateTypeSO : CustomerStateTypeSO;

public abstract class EmployeeStateTypeSO : StateTypeSO;

public class AcrobaticDancerStateTypeSO : EmployeeStateTypeSO;

public class ExtremeDancersStateTypeSO : EmployeeStateTypeSO;

public class PoleDancerStateTypeSO : EmployeeStateTypeSO;

public class PrivateDancerStateTypeSO : EmployeeStateTypeSO;

public class StreamerStateTypeSO : EmployeeStateTypeSO;

/// <summary>Declared for the player character; nothing enters it yet.</summary>
public class MainCharacterStateTypeSO : StateTypeSO;

public abstract class CharacterTypeSO : DataAsset;

public class CustomerTypeSO : CharacterTypeSO;

public class NormalCustomerTypeSO : CustomerTypeSO;

/// <summary>A dancer kind; each dance area accepts exactly one.</summary>
public class EmployeeTypeSO : CharacterTypeSO;

/// <summary>Declared for the player character; nothing reads it yet.</summary>
public class MainCharacterTypeSO : CharacterTypeSO;

/// <summary>A kind of carried object.</summary>
public class CarriableTypeSO : DataAsset
{
    /// <summary>With this kind on top of the stack, the stack takes an item of any other kind on top of it.</summary>
    public bool canICarrySomethingOnThis;
}

public class CustomerCarriableTypeSO : CarriableTypeSO;

public class DrinkCarriableTypeSO : CarriableTypeSO;

public class EmployeeCarriableTypeSO : CarriableTypeSO;
