using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Point;

/// <summary>
/// The lock of a point, with decorations for each state. The lock is read only when a body enters: locking during
/// a fill does not stop it, and unlocking does not start one for somebody already inside.
/// </summary>
public class InteractionPointStatusController : Component
{
    internal bool locked;
    internal SceneObject?[] lockedObjects = [];
    internal SceneObject?[] unlockedObjects = [];

    public bool IsLocked => locked;

    protected override void OnStart() => SetLockStatus(locked);

    public void Lock()
    {
        if (!locked) SetLockStatus(true);
    }

    public void Unlock()
    {
        if (locked) SetLockStatus(false);
    }

    private void SetLockStatus(bool status)
    {
        locked = status;
        foreach (var o in lockedObjects) o?.SetActive(status);
        foreach (var o in unlockedObjects) o?.SetActive(!status);
    }
}
