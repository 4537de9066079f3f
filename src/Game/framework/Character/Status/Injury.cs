using Quarnwell.Character.Animation;
using Quarnwell.UI.Status;
using Quarnwell.Util.Action;
using Velvetine.Engine;

namespace Quarnwell.Character.Status;

/// <summary>
/// Marks the character injured while its health is at or below a fraction of the maximum. It starts uninjured
/// and only looks at health from the next health change on, even when health already starts low.
/// </summary>
public class Injury : Component
{
    /// <summary>0 to 1.</summary>
    internal float injuredHealthPercentage = 0.5f;
    internal StatusBlinkUIController? statusBlinkUIController;
    [RuntimeOnly] private InjuredAnimation? injuredAnimation;
    [RuntimeOnly] private Health? myHealth;

    /// <summary>The new injured state; raised only on a change, and once at creation with the start state.</summary>
    public event ParamIncludedVoidDelegate<bool>? onInjureStatusChanged;

    [RuntimeOnly] private bool injured;

    public bool Injured
    {
        get => injured;
        set
        {
            if (value == injured) return;
            injured = value;
            onInjureStatusChanged?.Invoke(injured);
        }
    }

    protected override void OnCreate()
    {
        if (statusBlinkUIController != null) onInjureStatusChanged += statusBlinkUIController.GetMethod();

        var holder = GetComponentInChildren<CharacterAnimationComponentHolder>();
        if (holder == null)
        {
            Log.Error("Characterin Injury'si ile animation component holder aynı yerde değil.");
        }
        else
        {
            injuredAnimation = holder.InjuredAnimation;
            if (injuredAnimation != null) onInjureStatusChanged += injuredAnimation.SetInjury;
        }

        myHealth = GetComponent<Health>();
        if (myHealth != null) myHealth.onStatusValuePercentChanged += OnHealthPercentChanged;

        Injured = false;
        onInjureStatusChanged?.Invoke(injured);
    }

    protected override void OnDestroy()
    {
        if (myHealth != null) myHealth.onStatusValuePercentChanged -= OnHealthPercentChanged;
    }

    private void OnHealthPercentChanged(float percent) => Injured = percent <= injuredHealthPercentage;
}
