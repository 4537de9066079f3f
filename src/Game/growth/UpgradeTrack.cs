using System.Globalization;
using Quarnwell.Level;
using Quarnwell.Save;
using Quarnwell.Transferer.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Growth;

/// <summary>
/// One upgrade on the station: its level lives in a level controller, its bonus comes from its stat table through
/// a stat container, and it puts that bonus on the club's value as a modifier. A pad sells the next level; its
/// sign shows the next level's price and effect, or that the upgrade is complete. The level is saved.
/// </summary>
public sealed class UpgradeTrack : Component, ISaveable, ILevelListener
{
    public string id = "";
    public string title = "";
    public string unit = "";
    public ClubStatTypeSO? statType;
    public UpgradeKind kind;
    public float[] bonusByLevel = [];

    /// <summary>prices[i] buys level i + 2.</summary>
    public int[] prices = [];

    public LevelController? levelController;
    public UpgradeStats? stats;
    public MoneyTransferer? transferer;
    public TextLabel? sign;
    public SceneObject? padRoot;

    /// <summary>The club's values; the builder hands it over.</summary>
    [RuntimeOnly] public ClubStatBoard? board;

    [RuntimeOnly] private int restoredLevel;

    public event ParamIncludedVoidDelegate<int>? onLevelChanged;

    public int Order => 1;

    public int Level => levelController?.Level ?? 1;

    public int MaxLevel => bonusByLevel.Length;

    public bool IsComplete => Level >= MaxLevel;

    /// <summary>The price of the next level; 0 once complete.</summary>
    public int NextPrice => IsComplete ? 0 : prices[Math.Clamp(Level - 1, 0, prices.Length - 1)];

    public float Bonus => stats?.GetStat(statType!)?.TotalValue ?? 0f;

    protected override void OnCreate()
    {
        // The controller tells only this track, which passes the level on, so the bonus is read after the table.
        levelController?.RegisterListener(this);
        if (levelController != null && restoredLevel > 0) levelController._level = Math.Clamp(restoredLevel, 1, MaxLevel);
        if (transferer != null && !IsComplete) transferer.price = NextPrice;
    }

    protected override void OnStart()
    {
        if (transferer != null) transferer.onBuyComplete += Buy;
        SetLevel(Level);
    }

    protected override void OnDestroy()
    {
        if (transferer != null) transferer.onBuyComplete -= Buy;
        levelController?.UnregisterListener(this);
    }

    public void SetLevel(int level)
    {
        stats?.SetLevel(level);
        board?.SetBonus(statType!, this, Bonus, kind);
        ShowSign();
        if (padRoot != null && padRoot.ActiveSelf == IsComplete) padRoot.SetActive(!IsComplete);
        onLevelChanged?.Invoke(level);
    }

    private void Buy()
    {
        if (IsComplete || levelController == null) return;
        levelController.LevelUp();
        Log.Info($"Upgrade {id} to level {Level}.");
        ProgressionLog.Current?.Add("upgrade", id + " " + Level.ToString(CultureInfo.InvariantCulture));
        if (transferer == null) return;
        transferer.totalPaid = 0;
        if (IsComplete) return;
        transferer.UpdatePrice(NextPrice);
        transferer.textController?.Activate();
    }

    /// <summary>"WALK SPEED, LV 2 -> 3, x1.12 -> x1.24", or the upgrade's last level with "COMPLETE".</summary>
    private void ShowSign()
    {
        if (sign == null) return;
        int level = Level;
        string now = Effect(level);
        sign.Text = IsComplete
            ? $"{title}\nLV {level} MAX {now}\nCOMPLETE"
            : $"{title}\nLV {level} -> {level + 1}\n{now} -> {Effect(level + 1)}";
    }

    private string Effect(int level)
    {
        float bonus = level >= 1 && level <= bonusByLevel.Length ? bonusByLevel[level - 1] : 0f;
        return unit switch
        {
            "x" => "x" + (1f + bonus).ToString("0.00", CultureInfo.InvariantCulture),
            "+" => "+" + bonus.ToString("0", CultureInfo.InvariantCulture),
            _ => "+" + bonus.ToString("0", CultureInfo.InvariantCulture),
        };
    }

    public object CaptureState() => Level;

    public void RestoreState(object state)
    {
        restoredLevel = state is int level ? level : throw new InvalidCastException($"UpgradeTrack state must be an int, not {state?.GetType().Name ?? "null"}.");
        if (levelController != null) levelController._level = Math.Clamp(restoredLevel, 1, MaxLevel);
        if (transferer != null && !IsComplete) transferer.price = NextPrice;
    }
}
