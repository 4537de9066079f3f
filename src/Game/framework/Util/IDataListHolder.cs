namespace Quarnwell.Util;

/// <summary>Something that hands out its list of data (a character's targets).</summary>
public interface IDataListHolder<T>
{
    /// <returns>the list itself, not a copy</returns>
    List<T> GetDatas();
}
