using System.Numerics;
using Quarnwell.Character;
using Velvetine.Engine;

/// <summary>Riding on the player's back: agent off, zone hidden, body forward.</summary>
public abstract class DancerTransportState<T> : EmployeeStateABS<T> where T : EmployeeStateTypeSO
{
    /// <summary>Handed to the carry stack; the stack's own rule decides where she ends up.</summary>
    public Vector3 carryOffset;

    public override void StartState(object? param1)
    {
        base.StartState(null);
        TransportAction();
    }

    public override void StopState(object? param1) { }

    private void TransportAction()
    {
        employee.SetAgent(false);
        employee.myAnim.SetTrigger("Carrying");
        employee.interactionPoint.SetInteractıonPoint(false);
        var body = Body;
        body.LocalMoveZTo(body.LocalPosition.Z + 0.4f, 0.15f);
        var carrier = employee.interactionPoint.currentInteractObject?.GetComponent<CharacterCarryController>();
        carrier?.AddItem(employee.SceneObject, carryOffset);
    }
}
