/*
 * Binds the generic stat classes to one stat type, so the compiler keeps character stats apart
 * from other kinds.
 */
using Quarnwell.Stats.BaseStat;
using Quarnwell.Stats.Container;
using Quarnwell.Stats.StatType;

namespace Quarnwell.Stats.Character;

public class CharacterStatTypeSO : StatTypeSO;

public class CharacterStat : Stat<CharacterStatTypeSO>
{
    public CharacterStat(float baseValue, CharacterStatTypeSO? statType)
        : base(baseValue, statType)
    {
    }
}

/// <summary>
/// Lookups match stat types by reference, so a copy with equal contents finds no row entry.
/// </summary>
public class CharacterBaseStatContainerSO : BaseStatContainerSO<CharacterStatTypeSO>;

public class CharacterStatContainer : StatContainerABS<CharacterStatTypeSO>;
