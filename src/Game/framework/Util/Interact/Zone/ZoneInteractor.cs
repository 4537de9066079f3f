using System.Collections;
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Zone;

/// <summary>Moves resources from a character into whatever holds it, as a timed sequence.</summary>
public interface ITransferer
{
    IEnumerator ResourceTransfer(SceneObject target);
}

public abstract class ZoneABS : Component, IInteractable
{
    public abstract void Interact(SceneObject playerGO);

    public abstract void LeaveInteraction(SceneObject playerGO);
}

/// <summary>
/// Runs the transfer of the <see cref="ITransferer"/> on its own object for each character inside. A character
/// gets one transfer per visit: one that has run to its end stays recorded until the character leaves.
/// </summary>
public class ZoneInteractor : ZoneABS
{
    [RuntimeOnly] public Dictionary<SceneObject, Sequence> resourceTransfers = new();

    public override void Interact(SceneObject playerGO)
    {
        if (resourceTransfers.ContainsKey(playerGO)) return;
        var transferer = GetComponent<ITransferer>();
        if (transferer == null) return;
        resourceTransfers[playerGO] = StartSequence(transferer.ResourceTransfer(playerGO));
    }

    public override void LeaveInteraction(SceneObject playerGO)
    {
        if (!resourceTransfers.Remove(playerGO, out var transfer)) return;
        StopSequence(transfer);
    }
}
