using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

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

    public DancerTokens<PoleDancerStateTypeSO> Pole { get; } = new("pole");
    public DancerTokens<PrivateDancerStateTypeSO> Private { get; } = new("private");
    public DancerTokens<AcrobaticDancerStateTypeSO> Acrobat { get; } = new("acrobat");
    public DancerTokens<ExtremeDancersStateTypeSO> Extreme { get; } = new("extreme");
    public DancerTokens<StreamerStateTypeSO> Streamer { get; } = new("streamer");

    public NormalCustomerStateTypeSO Coming { get; } = new() { name = "coming" };
    public NormalCustomerStateTypeSO CustomerWaiting { get; } = new() { name = "waiting" };
    public NormalCustomerStateTypeSO Enjoying { get; } = new() { name = "enjoying" };
    public NormalCustomerStateTypeSO Goingback { get; } = new() { name = "going back" };
}
