using System.Globalization;
using Quarnwell.Save;
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Growth;

/// <summary>
/// The wall-clock time at which the save was written, as whole seconds since 2020-01-01 UTC (an int lasts until
/// 2088). Restored first on its entity, so the earnings beside it know how long the player was away.
/// </summary>
public sealed class SaveClock : Component, ISaveable
{
    public static readonly DateTimeOffset Epoch = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The wall clock; tests set their own.</summary>
    [RuntimeOnly] public TimeProvider clock = TimeProvider.System;

    /// <summary>When the loaded save was written; null for a first start or a save from before the stamp.</summary>
    [RuntimeOnly] public int? savedAt;

    public int Order => 0;

    public int Now()
    {
        double seconds = (clock.GetUtcNow() - Epoch).TotalSeconds;
        return (int)Math.Clamp(seconds, 0, int.MaxValue);
    }

    public object CaptureState() => Now();

    public void RestoreState(object state) =>
        savedAt = state is int stamp ? stamp : throw new InvalidCastException($"SaveClock state must be an int, not {state?.GetType().Name ?? "null"}.");
}

/// <summary>
/// Pays the club's earnings for the time the game was closed: the time away since the save was written, capped,
/// times what the club earns per minute with its open areas and its staff. A clock set back or a save from the
/// future pays nothing. A welcome-back panel shows the amount; its button puts it in the wallet. Until then the
/// amount is kept in the save, so closing the game again loses nothing.
/// </summary>
public sealed class OfflineEarnings : Component, ISaveable
{
    public SaveClock? saveClock;
    public MoneyManager? wallet;

    /// <summary>What the club earns per minute as it stands now.</summary>
    public Func<float>? ratePerMinute;

    public int capSeconds = 7200;
    public int minimumSeconds = 60;

    public SceneObject? panel;
    public TextLabel? message;

    /// <summary>Earned while away and not yet collected.</summary>
    public int pending;

    /// <summary>This start's figures, for the report.</summary>
    [RuntimeOnly] public int awaySeconds;
    [RuntimeOnly] public int earnedThisStart;
    [RuntimeOnly] public int collected;

    public int Order => 1;

    [RuntimeOnly] private bool settled;

    protected override void OnStart() => panel?.SetActive(false);

    // Worked out on the first frame, once every restored area has opened and every hired member of staff is back.
    protected override void OnUpdate()
    {
        if (settled) return;
        settled = true;
        earnedThisStart = Earn();
        pending = (int)Math.Min((long)pending + earnedThisStart, int.MaxValue);
        if (pending > 0) ShowPanel();
    }

    /// <summary>What this start adds for the time away.</summary>
    private int Earn()
    {
        if (saveClock?.savedAt is not { } savedAt) return 0;
        long away = (long)saveClock.Now() - savedAt;
        if (away < 0)
        {
            Log.Warning($"The save was written {-away} s in the future by this machine's clock; nothing is paid for the time away.");
            return 0;
        }
        awaySeconds = (int)Math.Min(away, int.MaxValue);
        if (away < minimumSeconds) return 0;
        double paid = Math.Min(away, capSeconds) / 60.0 * Math.Max(0f, ratePerMinute?.Invoke() ?? 0f);
        return (int)Math.Clamp(paid, 0, int.MaxValue);
    }

    private void ShowPanel()
    {
        if (panel == null) return;
        if (message != null)
        {
            int minutes = Math.Min(awaySeconds, capSeconds) / 60;
            string away = minutes >= 60 ? $"{minutes / 60} h {minutes % 60} min" : $"{Math.Max(1, minutes)} min";
            string earned = earnedThisStart.ToString("N0", CultureInfo.InvariantCulture);
            string waiting = pending.ToString("N0", CultureInfo.InvariantCulture);
            // Money not collected at an earlier start waits as well; say so rather than call it all this absence's.
            message.Text = earnedThisStart == pending ? $"You were away {away}.\nThe club earned ${earned}."
                : earnedThisStart == 0 ? $"Your club kept it for you:\n${waiting} waits for you."
                : $"Away {away}: the club earned ${earned}.\n${waiting} waits for you.";
        }
        panel.SetActive(true);
    }

    /// <summary>The panel's button: the money goes into the wallet and the panel closes.</summary>
    public void Collect()
    {
        if (pending > 0 && wallet != null)
        {
            wallet.AddToMoney(pending);
            collected += pending;
            pending = 0;
        }
        panel?.SetActive(false);
    }

    public bool PanelShown => panel != null && panel.ActiveSelf;

    public object CaptureState() => pending;

    public void RestoreState(object state) =>
        pending = state is int amount ? Math.Max(0, amount) : throw new InvalidCastException($"OfflineEarnings state must be an int, not {state?.GetType().Name ?? "null"}.");
}
