/*
 * Lets a Stat push its new base and total values to observers.
 */
using Quarnwell.Stats.StatType;

namespace Quarnwell.Stats;

public interface IStatListener
{
    void OnBaseValueChanged(StatTypeSO? statType, float newBaseValue);

    void OnTotalValueChanged(StatTypeSO? statType, float newTotalValue);
}
