using Quarnwell.Character;
using Velvetine.Engine;

/// <summary>
/// A stage that takes a carried dancer of one kind from the player's back when its zone fills, hands her what her
/// routine needs and starts the show in the area's manager. A stage is busy while the manager has a current dancer.
/// </summary>
public abstract class DancerArea : Component
{
    protected internal EmployeeTypeSO? acceptibleEmployeeType;

    /// <summary>The carry stack of the last body tested or served.</summary>
    protected internal CharacterCarryController? characterCarryController;

    public DancerInteractionPoint interactionPoint = null!;

    /// <summary>Where the dancer walks to and performs.</summary>
    public Transform workPos = null!;

    public DancerAreaManager areaManager = null!;

    /// <summary>Played by the area manager when a show ends.</summary>
    public ParticleEffect? finishParticle;

    /// <summary>The delivered dancer's working time.</summary>
    protected float showTime;

    protected override void OnStart() => interactionPoint.onInteractionStart += OnInteractionStart;

    // Decided once, on entering: a player who came too early must step out and in again.
    private void OnInteractionStart(Volume body)
    {
        if (EmployeeWorkCheck(body.SceneObject)) interactionPoint.SetEnable(body);
        else interactionPoint.SetDisable(body);
    }

    protected bool EmployeeWorkCheck(SceneObject playerGO)
    {
        if (areaManager.currentDancer != null) return false;
        if (areaManager.registeredCustomers.Count == 0) return false;
        characterCarryController = playerGO.GetComponent<CharacterCarryController>();
        if (characterCarryController == null) return false;
        return FindAcceptedDancer() >= 0;
    }

    /// <summary>Index of the topmost carried dancer of the accepted kind, or −1.</summary>
    protected int FindAcceptedDancer()
    {
        if (characterCarryController == null) return -1;
        var items = characterCarryController.ItemList;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var employee = items[i].GetComponent<ICarriableEmployee>();
            if (employee == null) continue;
            if (ReferenceEquals(employee.GetEmployeeType(), acceptibleEmployeeType)) return i;
        }
        return -1;
    }

    /// <summary>
    /// The common part of a delivery: the stage is free, the player carries a dancer of the accepted kind. Marks her
    /// as the current dancer and returns her index on the stack, or −1 when nothing is to be done.
    /// </summary>
    protected int TakeAcceptedDancer(SceneObject? playerGO)
    {
        if (playerGO == null || areaManager.currentDancer != null) return -1;
        characterCarryController = playerGO.GetComponent<CharacterCarryController>();
        if (characterCarryController == null) return -1;
        int index = FindAcceptedDancer();
        if (index < 0) return -1;
        areaManager.currentDancer = characterCarryController.ItemList[index];
        return index;
    }
}
