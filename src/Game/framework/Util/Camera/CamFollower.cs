using System.Numerics;
using Velvetine.Engine;

namespace Quarnwell.Util.Camera;

/// <summary>Keeps the camera rigidly at the offset it had from the player when it was created.</summary>
public class CamFollower : Component
{
    public Transform? target;
    public bool isActive;
    public Vector3 offSet;

    protected override void OnCreate()
    {
        if (target != null) offSet = Transform.Position - target.Position;
        isActive = true;
    }

    // After physics, so the camera lands where the player ended this frame.
    protected override void OnLateUpdate()
    {
        if (!isActive || target == null) return;
        Transform.Position = target.Position + offSet;
    }

    public void SetStatus(bool status) => isActive = status;
}
