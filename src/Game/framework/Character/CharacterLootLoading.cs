using System.Collections;
using Velvetine.Engine;

namespace Quarnwell.Character;

/// <summary>Something that takes loot from chests: it sets the pace between two loads.</summary>
public interface ICarrier
{
    IEnumerator LootTimer(float lootSpeed);
}

public class CharacterLootLoading : Component, ICarrier
{
    /// <summary>Waits <paramref name="lootSpeed"/> seconds.</summary>
    public IEnumerator LootTimer(float lootSpeed)
    {
        yield return Wait.Seconds(lootSpeed);
    }
}
