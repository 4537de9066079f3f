using Velvetine.Engine;

namespace Tidewell.Util.Helper;

/// <summary>Keeps its object turned towards a target, optionally only about the vertical axis.</summary>
public class TargetDirectionHelper : Component
{
    public Transform? target;
    public bool lockY;

    public void Setup(Transform? newTarget, bool newLockY)
    {
        if (newTarget == null) return;
        target = newTarget;
        lockY = newLockY;
    }

    protected override void OnUpdate()
    {
        if (target == null || !target.SceneObject.Exists) return;
        var point = target.Position;
        if (lockY) point.Y = Transform.Position.Y;
        Transform.LookAt(point);
    }
}
