using Quarnwell.Util.Audio;
using Quarnwell.Util.Vibration;

namespace Velvetine.Game.Scenes;

/// <summary>The four state tokens of one dancer type.</summary>
public sealed class DancerTokens<T> where T : EmployeeStateTypeSO, new()
{
    public DancerTokens(string kind)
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
/// The data assets of one club scene: kinds, carried kinds, state tokens and feedback events. Tokens are compared
/// by identity, so every scene load makes its own set.
/// </summary>
public sealed class ClubAssets
{
    public EmployeeTypeSO[] DancerKinds { get; } =
    [
        new() { name = "pole dancer" },
        new() { name = "private dancer" },
        new() { name = "acrobatic dancer" },
        new() { name = "extreme dancer" },
        new() { name = "streamer" },
    ];

    /// <summary>
    /// One carried kind for every dancer, so dancers of several types share the stack and can be handed over in any
    /// order. It allows other kinds on it: the stack keeps its kind after the last dancer is handed over, and the
    /// player must still be able to take a drink then.
    /// </summary>
    public EmployeeCarriableTypeSO DancerCarry { get; } = new() { name = "carried dancer", canICarrySomethingOnThis = true };

    /// <summary>Drinks take nothing else on top: the garbage box is where a tray of drinks goes.</summary>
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

    public TimerAudioEvent MoneyFlowSound { get; } = FeedbackAssets.MoneyFlowSound();
    public ContiniousVibrationEvent MoneyFlowVibration { get; } = FeedbackAssets.MoneyFlowVibration();
    public SimpleAudioEvent MoneyPickupSound { get; } = FeedbackAssets.MoneyPickupSound();
    public SimpleAudioEvent AreaOpenSound { get; } = FeedbackAssets.AreaOpenSound();
    public SimpleAudioEvent PickUpSound { get; } = FeedbackAssets.PickUpSound();
    public SimpleVibrationEvent PickUpVibration { get; } = FeedbackAssets.PickUpVibration();

    public EmployeeTypeSO Kind(AreaKind area) => DancerKinds[(int)area];
}
