/*
 * Wraps a damage number in a new AutoAttack on each call, with nothing kept between calls.
 */
using Velvetine.Engine;

namespace Quarnwell.Util.Action.AutoAttack;

/// <summary>The damage of one automatic attack.</summary>
public class AutoAttack
{
    public float damage;

    public AutoAttack(float damage) => this.damage = damage;
}

public class AutoAttackGenerator : Component
{
    public AutoAttack GenerateAutoAttack(float damage) => new(damage);
}
