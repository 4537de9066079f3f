using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Save;
using Quarnwell.Transferer.Money;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Money;
using Velvetine.Engine;
using Velvetine.Game.Growth;
using Velvetine.Game.Lounge;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Short cards for a first-time player, each at the moment it matters: how to walk, to stand in a ring, to carry a
/// dancer to her stage, to collect the bills, to buy, to hire the first staff, to open the lounge. A card goes once its step is done or it is dismissed, and
/// is never shown again (saved under its own entry). A save from before the cards with the tutorial done counts
/// them all as seen.
/// </summary>
public sealed class HintCards : Component, ISaveable
{
    public enum Hint
    {
        Move = 0,
        Ring = 1,
        Stage = 2,
        Bills = 3,
        Buy = 4,
        Hire = 5,
        Lounge = 6,
    }

    public SceneObject? card;
    public TextLabel? cardText;

    /// <summary>The card's text per hint, in <see cref="Hint"/> order.</summary>
    public string[] texts = [];

    public Transform? player;
    public CharacterCarryController? carry;
    public MoneyManager? wallet;
    public Tutorial? tutorial;
    public List<MoneyPile> piles = new();
    public List<MoneyTransferer> prices = new();
    public List<HireZone> hires = new();

    /// <summary>The lounge: its card shows while the door can be bought.</summary>
    public LoungeDirectory? lounge;

    /// <summary>Coming this close to the lounge's door zone (metres) does the lounge card's step.</summary>
    public float loungeReach = 3f;
    public float moveDistance = 2f;
    public float checkInterval = 0.2f;

    /// <summary>A card whose step is done at once still stays this long, so it can be read.</summary>
    public float minimumSeconds = 2.5f;

    [RuntimeOnly] private readonly bool[] seen = new bool[Enum.GetValues<Hint>().Length];
    [RuntimeOnly] private bool restored;
    [RuntimeOnly] private int showing = -1;
    [RuntimeOnly] private Vector3 startPosition;
    [RuntimeOnly] private int walletAtShow;
    [RuntimeOnly] private int paidAtShow;
    [RuntimeOnly] private int hiredAtShow;
    [RuntimeOnly] private float timer;
    [RuntimeOnly] private float shownFor;
    [RuntimeOnly] private bool stepDone;

    public int Order => 0;

    /// <summary>The card on the screen now, or null.</summary>
    public Hint? Showing => showing < 0 ? null : (Hint)showing;

    public bool Seen(Hint hint) => seen[(int)hint];

    protected override void OnStart()
    {
        if (!restored && tutorial != null && tutorial.isTutorialDone) Array.Fill(seen, true);
        if (player != null) startPosition = player.Position;
        card?.SetActive(false);
        timer = checkInterval;
    }

    /// <summary>The card's button: this card goes and does not come back.</summary>
    public void Dismiss()
    {
        if (showing < 0) return;
        Finish();
    }

    protected override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (showing >= 0) shownFor += Time.DeltaTime;
        if (timer < checkInterval) return;
        timer = 0f;
        if (showing >= 0)
        {
            stepDone = stepDone || IsDone((Hint)showing);
            if (stepDone && shownFor >= minimumSeconds) Finish();
            return;
        }
        for (int i = 0; i < seen.Length; i++)
        {
            if (seen[i] || !ShouldShow((Hint)i)) continue;
            Show(i);
            return;
        }
    }

    private bool ShouldShow(Hint hint) => hint switch
    {
        Hint.Move => true,
        Hint.Ring => seen[(int)Hint.Move] && carry != null && !carry.isCarrying,
        Hint.Stage => CarriesADancer(),
        Hint.Bills => AnyBillsLying(),
        Hint.Buy => CanPayAnArea(),
        // Only for a club with no staff yet: one that has hired needs no telling, whatever the save says.
        Hint.Hire => TotalHired() == 0 && CanPayAHire(),
        Hint.Lounge => lounge != null && lounge.Buyable,
        _ => false,
    };

    private bool IsDone(Hint hint) => hint switch
    {
        Hint.Move => player == null || Vector3.Distance(player.Position with { Y = 0f }, startPosition with { Y = 0f }) >= moveDistance,
        Hint.Ring => carry == null || carry.isCarrying,
        Hint.Stage => carry == null || !carry.isCarrying,
        Hint.Bills => wallet == null || wallet.CurrentMoney > walletAtShow,
        Hint.Buy => TotalPaid() > paidAtShow,
        Hint.Hire => TotalHired() > hiredAtShow,
        Hint.Lounge => !ShouldShow(Hint.Lounge) || NearLoungeDoor(),
        _ => true,
    };

    private bool CarriesADancer()
    {
        if (carry == null) return false;
        var items = carry.ItemList;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].GetComponent<ICarriableEmployee>() != null) return true;
        }
        return false;
    }

    private bool AnyBillsLying()
    {
        foreach (var pile in piles)
        {
            if (pile.IsActiveAndEnabled && pile.BillsOnPile > 0) return true;
        }
        return false;
    }

    private bool CanPayAnArea()
    {
        if (wallet == null) return false;
        foreach (var zone in prices)
        {
            if (zone.IsActiveAndEnabled && zone.price - zone.totalPaid > 0 && wallet.CurrentMoney >= zone.price - zone.totalPaid) return true;
        }
        return false;
    }

    private bool CanPayAHire()
    {
        if (wallet == null) return false;
        foreach (var hire in hires)
        {
            if (hire.IsOffered && hire.transferer is { } t && wallet.CurrentMoney >= t.price - t.totalPaid) return true;
        }
        return false;
    }

    private int TotalHired()
    {
        int count = 0;
        foreach (var hire in hires) count += hire.hired;
        return count;
    }

    private bool NearLoungeDoor() =>
        player == null || lounge?.doorZone is not { } zone
        || Vector3.Distance(player.Position with { Y = 0f }, zone.Transform.Position with { Y = 0f }) <= loungeReach;

    private int TotalPaid()
    {
        int paid = 0;
        foreach (var zone in prices) paid += zone.totalPaid;
        return paid;
    }

    private void Show(int hint)
    {
        showing = hint;
        shownFor = 0f;
        stepDone = false;
        walletAtShow = wallet?.CurrentMoney ?? 0;
        paidAtShow = TotalPaid();
        hiredAtShow = TotalHired();
        if (cardText != null) cardText.Text = hint < texts.Length ? texts[hint] : "";
        card?.SetActive(true);
    }

    private void Finish()
    {
        seen[showing] = true;
        showing = -1;
        card?.SetActive(false);
    }

    /// <summary>One bit per seen card, in <see cref="Hint"/> order: the save file holds whole numbers and flags.</summary>
    public object CaptureState()
    {
        int bits = 0;
        for (int i = 0; i < seen.Length; i++)
        {
            if (seen[i]) bits |= 1 << i;
        }
        return bits;
    }

    public void RestoreState(object state)
    {
        // A state of another type throws here; the save system skips this component then.
        if (state is not int bits) throw new InvalidCastException($"HintCards state must be an int, not {state?.GetType().Name ?? "null"}.");
        for (int i = 0; i < seen.Length; i++) seen[i] = (bits & (1 << i)) != 0;
        restored = true;
    }
}

/// <summary>Says why a pick-up zone does not fill: what the player carries does not go with it.</summary>
public sealed class CarryRefusalHint : Component
{
    public CharacterCarryController? carry;
    public ScreenNotice? notice;
    public string carriableTag = "";
    public string drinkText = "";
    public string otherText = "";

    protected override void OnTriggerEnter(Volume other)
    {
        if (carry == null || notice == null || !string.Equals(other.Tag, carriableTag, StringComparison.Ordinal)) return;
        if (other.SceneObject.GetComponent<CarriableInteractionPoint>() == null) return;
        var type = other.SceneObject.GetComponentInParent<ICarriable>()?.CarriableType;
        if (carry.CanIcarryThat(type)) return;
        var items = carry.ItemList;
        bool drink = items.Count > 0 && items[^1].GetComponent<Drink>() != null;
        notice.Show(drink ? drinkText : otherText);
    }
}

/// <summary>The new player's figures for the run report: dancers picked up, and which hint cards have been seen.</summary>
public sealed class GuidanceFigures : Component
{
    public HintCards? hints;

    [RuntimeOnly] public int dancersPickedUp;

    public void DancerPickedUp() => dancersPickedUp++;

    public void FillReport(IDictionary<string, object?> report)
    {
        report["dancersPickedUp"] = dancersPickedUp;
        if (hints == null) return;
        var seen = new List<string>();
        foreach (var hint in Enum.GetValues<HintCards.Hint>())
        {
            if (hints.Seen(hint)) seen.Add(hint.ToString().ToLowerInvariant());
        }
        report["hintsSeen"] = seen;
    }
}
