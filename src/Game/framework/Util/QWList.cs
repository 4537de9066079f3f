using Velvetine.Engine;

namespace Quarnwell.QWUtility;

/// <summary>Random picks from a list, drawn from the running game's seeded random.</summary>
public abstract class QWList
{
    public static T? GetRandom<T>(List<T> list)
    {
        if (list.Count == 0) return default;
        return list[Ambient.Random.Range(0, list.Count)];
    }

    public static T? RemoveRandom<T>(List<T> list)
    {
        if (list.Count == 0) return default;
        int index = Ambient.Random.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }
}
