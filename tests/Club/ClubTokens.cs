using Velvetine.Engine;

namespace Velvetine.Tests.ClubFloor;

/// <summary>The four state tokens of one dancer kind.</summary>
internal sealed class DancerStateTokens<T> where T : EmployeeStateTypeSO, new()
{
    public DancerStateTokens(string kind)
    {
        Transport = new T { name = kind + " transport" };
        Showering = new T { name = kind + " showering" };
        Waiting = new T { name = kind + " waiting" };
        Working = new T { name = kind + " working" };
    }

    public T Transport { get; }
    public T Showering { get; }
    public T Waiting { get; }
    public T Working { get; }
}

/// <summary>
/// Every data asset a club scene needs: dancer and customer kinds, carried kinds and state tokens. One instance per
/// scene; tokens are compared by identity, so two instances never mix.
/// </summary>
internal sealed class ClubTokens
{
    public EmployeeTypeSO PoleKind { get; } = new() { name = "pole dancer" };
    public EmployeeTypeSO PrivateKind { get; } = new() { name = "private dancer" };
    public EmployeeTypeSO AcrobatKind { get; } = new() { name = "acrobatic dancer" };
    public EmployeeTypeSO ExtremeKind { get; } = new() { name = "extreme dancer" };
    public EmployeeTypeSO StreamerKind { get; } = new() { name = "streamer" };

    /// <summary>What a dancer is on the carry stack. Dancers of several kinds can share a stack only with the flag set.</summary>
    public EmployeeCarriableTypeSO DancerCarry { get; } = new() { name = "carried dancer" };

    public DrinkCarriableTypeSO DrinkCarry { get; } = new() { name = "carried drink" };

    public CustomerCarriableTypeSO CustomerCarry { get; } = new() { name = "carried customer" };

    public NormalCustomerTypeSO CustomerKind { get; } = new() { name = "normal customer" };

    public DancerStateTokens<PoleDancerStateTypeSO> Pole { get; } = new("pole");
    public DancerStateTokens<PrivateDancerStateTypeSO> Private { get; } = new("private");
    public DancerStateTokens<AcrobaticDancerStateTypeSO> Acrobat { get; } = new("acrobat");
    public DancerStateTokens<ExtremeDancersStateTypeSO> Extreme { get; } = new("extreme");
    public DancerStateTokens<StreamerStateTypeSO> Streamer { get; } = new("streamer");

    public NormalCustomerStateTypeSO Coming { get; } = new() { name = "coming" };
    public NormalCustomerStateTypeSO CustomerWaiting { get; } = new() { name = "waiting" };
    public NormalCustomerStateTypeSO Enjoying { get; } = new() { name = "enjoying" };
    public NormalCustomerStateTypeSO Goingback { get; } = new() { name = "going back" };
}
