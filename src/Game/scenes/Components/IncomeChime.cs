/*
 * Compares each balance the wallet reports with the one before and plays a sound on a rise, unless
 * one played moments ago.
 */
using Quarnwell.Manager;
using Quarnwell.Util.Audio;
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>A short chime when money comes into the wallet; a pile picked up at once chimes once.</summary>
public sealed class IncomeChime : Component
{
    public MoneyManager? wallet;
    public AudioEvent? sound;
    public float minimumGap = 0.08f;

    [RuntimeOnly] private int last;
    [RuntimeOnly] private double nextAllowed;

    protected override void OnStart()
    {
        if (wallet == null) return;
        last = wallet.CurrentMoney;
        wallet.onMoneyUpdated += OnMoney;
    }

    protected override void OnDestroy()
    {
        if (wallet != null) wallet.onMoneyUpdated -= OnMoney;
    }

    private void OnMoney(int amount)
    {
        bool gained = amount > last;
        // Kept on spending too, so 50 to 20 to 30 still counts as a gain.
        last = amount;
        if (!gained || sound == null || Time.Time < nextAllowed) return;
        // Suppressed gains don't extend the gap: rises at 0, 0.05 and 0.1 s chime twice.
        nextAllowed = Time.Time + minimumGap;
        SoundManager.instance?.PlayAudioEvent(sound);
    }
}
