using Velvetine.Engine;

/// <summary>The entrance: both leaves slide open for a customer and close when the last one to enter has passed.</summary>
public class Door : Component
{
    private const string CustomerTag = "Customer";
    private const float OpenZ = 3.5f;
    private const float SlideTime = 0.5f;

    public SceneObject leftDoor = null!;
    public SceneObject rightDoor = null!;

    public SceneObject? currentCustomer;

    protected override void OnTriggerEnter(Volume other)
    {
        if (!other.SceneObject.CompareTag(CustomerTag)) return;
        currentCustomer = other.SceneObject;
        leftDoor.Transform.LocalMoveZTo(-OpenZ, SlideTime);
        rightDoor.Transform.LocalMoveZTo(OpenZ, SlideTime);
    }

    protected override void OnTriggerExit(Volume other)
    {
        if (!other.SceneObject.CompareTag(CustomerTag)) return;
        if (other.SceneObject != currentCustomer) return;
        leftDoor.Transform.LocalMoveZTo(0f, SlideTime);
        rightDoor.Transform.LocalMoveZTo(0f, SlideTime);
    }
}
