using System.Globalization;
using System.Numerics;
using Quarnwell.Save;
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// A money box whose pile stays low and small however busy its area is: at most <see cref="billCapacity"/> bills lie
/// on the tray, in layers of twelve from the tray up, and a bill thrown when they are all taken lands on the bundle
/// and adds its value to it. Walking into the box collects everything on it, and so does standing in it. The money
/// on it is saved as one amount, so a restart finds it in the bundle.
/// </summary>
public sealed class MoneyPile : AreaMoneyBox, ISaveable
{
    /// <summary>What one bill is worth, as the player's collector credits it.</summary>
    public const int BillValue = 3;

    private const int PlacesPerLayer = 12;
    private const float LayerHeight = 0.05f;
    private const float FlightSeconds = 0.5f;

    public int billCapacity = 36;

    /// <summary>Shown while the bundle holds money; sits on the tray's middle.</summary>
    public Look? bundle;

    /// <summary>The bundle's amount, over it.</summary>
    public TextLabel? counter;

    [RuntimeOnly] private SceneObject?[] bills = [];
    [RuntimeOnly] private Money?[] billMoney = [];
    [RuntimeOnly] private double[] landsAt = [];
    [RuntimeOnly] private int bundled;
    [RuntimeOnly] private int bundleInFlight;
    [RuntimeOnly] private PlayerMoneyCollector? standing;
    [RuntimeOnly] private int standingContacts;
    [RuntimeOnly] private int shownBundle = -1;
    [RuntimeOnly] private double bundledSince = double.NaN;
    [RuntimeOnly] private float sinceWaitCheck;
    [RuntimeOnly] private bool warnedNoWallet;

    /// <summary>Money on the pile that can be taken now: the bundle and the bills that have landed.</summary>
    public int Amount
    {
        get
        {
            long total = bundled;
            double now = Time.Time;
            for (int i = 0; i < bills.Length; i++)
            {
                if (Lying(i) && landsAt[i] <= now) total += BillValue;
            }
            return (int)Math.Min(total, int.MaxValue);
        }
    }

    /// <summary>What the bundle holds, bills lying apart.</summary>
    public int BundledAmount => bundled;

    /// <summary>Bill objects on the tray or flying to it.</summary>
    public int BillsOnPile
    {
        get
        {
            int n = 0;
            for (int i = 0; i < bills.Length; i++)
            {
                if (Lying(i)) n++;
            }
            return n + bundleInFlight;
        }
    }

    /// <summary>Bills thrown here since the start that went into the bundle instead of lying on the tray.</summary>
    public int BillsBundled { get; private set; }

    /// <summary>The longest any money has lain here before it was taken (seconds, looked at twice a second).</summary>
    public double LongestWait { get; private set; }

    /// <summary>How long the oldest money on the pile has been lying there; 0 when it is empty.</summary>
    public double Waiting
    {
        get
        {
            double now = Time.Time;
            double oldest = double.IsNaN(bundledSince) ? now : bundledSince;
            for (int i = 0; i < bills.Length; i++)
            {
                if (Lying(i) && landsAt[i] < oldest) oldest = landsAt[i];
            }
            return Math.Max(0, now - oldest);
        }
    }

    public int Order => 0;

    /// <summary>Everything on the pile, bills in the air included: a restart puts it all in the bundle.</summary>
    public object CaptureState()
    {
        long total = (long)bundled + ((long)BillsOnPile * BillValue);
        return (int)Math.Min(total, int.MaxValue);
    }

    public void RestoreState(object state)
    {
        // A state of another type throws here; the save system skips this component then.
        bundled = state is int amount ? Math.Max(0, amount) : throw new InvalidCastException($"MoneyPile state must be an int, not {state?.GetType().Name ?? "null"}.");
        bundledSince = bundled > 0 ? Time.Time : double.NaN;
        ShowBundle();
    }

    protected override void OnCreate()
    {
        int capacity = Math.Max(0, billCapacity);
        bills = new SceneObject?[capacity];
        billMoney = new Money?[capacity];
        landsAt = new double[capacity];
        ShowBundle();
    }

    public override void GetMoney(SceneObject money)
    {
        int slot = FreeSlot();
        if (slot >= 0 && transformList.Count > 0)
        {
            var place = transformList[slot % transformList.Count].Transform.Position;
            var target = place + new Vector3(0f, (slot / PlacesPerLayer) * LayerHeight, 0f);
            money.Transform.JumpTo(target, 2f, 1, FlightSeconds);
            bills[slot] = money;
            billMoney[slot] = money.GetComponent<Money>();
            landsAt[slot] = Time.Time + FlightSeconds;
            return;
        }

        // The tray is full: the bill is money on the pile from now on, so nothing may collect it on its way.
        var volume = money.GetComponent<Volume>();
        if (volume != null) volume.Enabled = false;
        bundleInFlight++;
        BillsBundled++;
        var onTop = bundle != null ? bundle.Transform.Position : Transform.Position + new Vector3(0f, 0.2f, 0f);
        money.Transform.JumpTo(onTop, 2f, 1, FlightSeconds).OnComplete(() => Bundle(money));
    }

    /// <summary>
    /// Takes everything that can be taken now and returns its value: the bundle empties and the landed bills fly
    /// to <paramref name="collector"/> (or vanish where they lie). Bills still in the air stay for the next take.
    /// </summary>
    public int TakeAll(SceneObject? collector = null) => Take(int.MaxValue, collector);

    /// <summary>
    /// Takes at most <paramref name="limit"/> of what can be taken now, landed bills (whole) first and then from the
    /// bundle, and returns the money taken. The first <paramref name="flights"/> bills fly to
    /// <paramref name="collector"/>; the rest vanish, as more flights would only repeat the picture.
    /// </summary>
    public int Take(int limit, SceneObject? collector = null, int flights = int.MaxValue)
    {
        long taken = 0;
        int flown = 0;
        double now = Time.Time;
        for (int i = 0; i < bills.Length && taken + BillValue <= limit; i++)
        {
            if (!Lying(i) || landsAt[i] > now) continue;
            taken += BillValue;
            var bill = billMoney[i];
            if (bill != null && flown++ < flights)
            {
                var box = bill.GetComponent<Volume>();
                if (box != null) box.Enabled = false;
                bill.collectorObj = collector;
                bill.isActive = true;
            }
            else
            {
                // Booked here, so nothing may collect it again before it is gone.
                if (bill != null)
                {
                    bill.isActive = true;
                    bill.Enabled = false;
                }
                Destroy(bills[i]);
            }
            bills[i] = null;
            billMoney[i] = null;
        }
        // Whole bills from the bundle too, unless what is asked for takes all of it.
        long room = limit - taken;
        int fromBundle = room >= bundled ? bundled : (int)(room - (room % BillValue));
        if (fromBundle > 0)
        {
            bundled -= fromBundle;
            taken += fromBundle;
            if (bundled == 0) bundledSince = double.NaN;
        }
        ShowBundle();
        return (int)Math.Min(taken, int.MaxValue);
    }

    protected override void OnUpdate()
    {
        sinceWaitCheck += Time.DeltaTime;
        if (sinceWaitCheck >= 0.5f)
        {
            sinceWaitCheck = 0f;
            NoteWaiting();
        }
        if (standing == null) return;
        if (!standing.Exists || !standing.IsActiveAndEnabled)
        {
            standing = null;
            standingContacts = 0;
            return;
        }
        CollectInto(standing);
    }

    protected override void OnTriggerEnter(Volume other)
    {
        base.OnTriggerEnter(other);
        var collector = other.SceneObject.GetComponent<PlayerMoneyCollector>();
        if (collector == null) return;
        if (!ReferenceEquals(collector, standing)) standingContacts = 0;
        standing = collector;
        standingContacts++;
        CollectInto(collector);
    }

    protected override void OnTriggerExit(Volume other)
    {
        if (standing == null || !ReferenceEquals(other.SceneObject, standing.SceneObject)) return;
        if (--standingContacts <= 0)
        {
            standing = null;
            standingContacts = 0;
        }
    }

    private void NoteWaiting() => LongestWait = Math.Max(LongestWait, Waiting);

    private void CollectInto(PlayerMoneyCollector collector)
    {
        double now = Time.Time;
        for (int i = 0; i < bills.Length; i++)
        {
            if (!Lying(i) || landsAt[i] > now) continue;
            // The collector books and flies the bill as if it had touched it.
            if (billMoney[i] is { } bill) collector.Collect(bill);
            bills[i] = null;
            billMoney[i] = null;
        }
        if (bundled == 0) return;
        if (collector.moneyManager == null)
        {
            if (!warnedNoWallet) Log.Warning($"MoneyPile on '{Name}': the collector has no wallet; the bundle stays.");
            warnedNoWallet = true;
            return;
        }
        int amount = bundled;
        bundled = 0;
        bundledSince = double.NaN;
        collector.moneyManager.AddToMoney(amount);
        ShowBundle();
    }

    private void Bundle(SceneObject money)
    {
        bundleInFlight--;
        if (bundled == 0) bundledSince = Time.Time;
        if (bundled < int.MaxValue - BillValue) bundled += BillValue;
        else bundled = int.MaxValue;
        Destroy(money);
        ShowBundle();
    }

    /// <summary>A slot whose bill is gone, or -1 when the tray is full. Collected and destroyed bills free theirs.</summary>
    private int FreeSlot()
    {
        for (int i = 0; i < bills.Length; i++)
        {
            if (!Lying(i))
            {
                bills[i] = null;
                billMoney[i] = null;
                return i;
            }
        }
        return -1;
    }

    private bool Lying(int slot)
    {
        var bill = bills[slot];
        if (bill == null || !bill.Exists) return false;
        var money = billMoney[slot];
        return money == null || !money.isActive;
    }

    private void ShowBundle()
    {
        if (bundled == shownBundle) return;
        shownBundle = bundled;
        bool any = bundled > 0;
        if (bundle != null)
        {
            bundle.SceneObject.SetActive(any);
            // A thicker brick for more money, but never a tower: 3 cm a step, a step for each tenfold, at most eight.
            float height = 0.03f * (any ? MathF.Min(8f, 1f + MathF.Floor(MathF.Log10(bundled))) : 1f);
            bundle.Size = bundle.Size with { Y = height };
            bundle.Offset = bundle.Offset with { Y = height * 0.5f };
        }
        if (counter != null)
        {
            counter.SceneObject.SetActive(any);
            if (any) counter.Text = string.Create(CultureInfo.InvariantCulture, $"${bundled:N0}");
        }
    }

    /// <summary>The piles' figures: bills that went into bundles, and money still lying at the end.</summary>
    public static void FillReport(ClubDirectory? directory, IDictionary<string, object?> report)
    {
        long bundledBills = 0, left = 0;
        int billObjects = 0;
        double longestWait = 0;
        if (directory != null)
        {
            foreach (var area in directory.areas)
            {
                if (area.moneyBox is not MoneyPile pile) continue;
                bundledBills += pile.BillsBundled;
                left += pile.Amount;
                billObjects += pile.BillsOnPile;
                longestWait = Math.Max(longestWait, Math.Max(pile.LongestWait, pile.Waiting));
            }
        }
        report["billsBundled"] = bundledBills;
        report["moneyLeftOnPiles"] = left;
        report["billsLeftOnPiles"] = billObjects;
        report["longestPileWaitSeconds"] = Math.Round(longestWait, 1);
    }
}
