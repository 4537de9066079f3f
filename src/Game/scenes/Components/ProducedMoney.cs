using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Anything beyond the club floor that makes money of its own (the lounge's tips). The floor's part of the money
/// produced stays bills thrown onto piles plus tips grown; these add theirs on top.
/// </summary>
public interface IMoneySource
{
    /// <summary>Money made so far this run, whether or not anyone has taken it yet.</summary>
    long MoneyProduced { get; }
}

/// <summary>The money the club has produced: the floor's bills and tips, and every <see cref="IMoneySource"/>.</summary>
public static class ProducedMoney
{
    public static long OfFloor(ClubStats? stats) =>
        ((stats?.billsThrown ?? 0) * (long)MoneyPile.BillValue) + (Growth.ProgressionLog.Current?.tipsGrown ?? 0);

    public static long OfSources(List<IMoneySource> sources)
    {
        long sum = 0;
        foreach (var source in sources) sum += source.MoneyProduced;
        return sum;
    }

    public static long OfSources(Scene scene) => OfSources(scene.FindObjectsOfType<IMoneySource>(includeInactive: true));
}
