/*
 * On start this records the designed time of each timer and the designed multiplier of each area,
 * then registers with the board's stats and applies their current totals. Later changes arrive
 * through OnTotalValueChanged, and both paths end in Apply, which picks the target by the identity
 * of the stat type. Timers and multipliers are worked out from the recorded values, so repeated
 * changes do not compound. The board must be set before OnStart, which otherwise registers
 * nothing.
 */
using Quarnwell.Character;
using Quarnwell.Character.Action;
using Quarnwell.Stats;
using Quarnwell.Stats.StatType;
using Quarnwell.Util.Timing;
using Velvetine.Engine;

namespace Velvetine.Game.Growth;

/// <summary>
/// Carries the club's values into the club: the player's walking speed and carry capacity, every zone's fill time,
/// the staff's walking speed and the bills each guest throws. It listens to the stats and applies a total when it
/// changes, so nothing is done on frames without a purchase.
/// </summary>
public sealed class GrowthEffects : Component, IStatListener
{
    [RuntimeOnly] public ClubStatBoard? board;
    public ClubStatTypeSO? walkSpeed;
    public ClubStatTypeSO? carryCapacity;
    public ClubStatTypeSO? fillSpeed;
    public ClubStatTypeSO? staffSpeed;
    public ClubStatTypeSO? billsPerGuest;

    public Mover? playerMover;
    public CharacterCarryController? playerCarry;
    public List<NavAgent> staffAgents = new();
    public float staffBaseSpeed = 3.6f;
    public List<DancerAreaManager> areas = new();

    [RuntimeOnly] private readonly List<(PingPongTimer Timer, float BaseTime)> timers = new();
    [RuntimeOnly] private int[] baseMultipliers = [];

    protected override void OnStart()
    {
        baseMultipliers = new int[areas.Count];
        for (int i = 0; i < areas.Count; i++) baseMultipliers[i] = areas[i].moneyMultiplier;
        // Inactive timers are included so that zones still hidden at start speed up too; a timer
        // created later is not in the list.
        foreach (var timer in Scene.FindObjectsOfType<PingPongTimer>(includeInactive: true)) timers.Add((timer, timer.timeToInteract));
        if (board == null) return;
        foreach (var type in (ClubStatTypeSO?[])[walkSpeed, carryCapacity, fillSpeed, staffSpeed, billsPerGuest])
        {
            var stat = board.Get(type);
            if (stat == null) continue;
            stat.RegisterValueListener(this);
            // The total may already hold bonuses added before this registered.
            Apply(type, stat.TotalValue);
        }
    }

    public void OnBaseValueChanged(StatTypeSO? statType, float newBaseValue) { }

    public void OnTotalValueChanged(StatTypeSO? statType, float newTotalValue) => Apply(statType, newTotalValue);

    private void Apply(StatTypeSO? type, float total)
    {
        if (type == null) return;
        if (ReferenceEquals(type, walkSpeed) && playerMover != null) playerMover.movementSpeed = total;
        else if (ReferenceEquals(type, carryCapacity) && playerCarry != null) playerCarry._limitMaxCarry = Math.Max(1, (int)MathF.Round(total));
        else if (ReferenceEquals(type, fillSpeed) && total > 0f)
        {
            // The total is a rate, so it divides: a 2 s timer at 1.25 takes 1.6 s.
            foreach (var (timer, baseTime) in timers) timer.timeToInteract = baseTime / total;
        }
        else if (ReferenceEquals(type, staffSpeed))
        {
            foreach (var agent in staffAgents) agent.Speed = staffBaseSpeed * total;
        }
        else if (ReferenceEquals(type, billsPerGuest))
        {
            // Halves round to the even number, so 2.5 gives 2.
            int bonus = (int)MathF.Round(total);
            // The second bound skips areas added after OnStart, which have no recorded multiplier.
            for (int i = 0; i < areas.Count && i < baseMultipliers.Length; i++) areas[i].moneyMultiplier = baseMultipliers[i] + bonus;
        }
    }
}
