using Velvetine.Engine;

namespace Quarnwell.Util.Money;

/// <summary>A bill. Once collected (<see cref="isActive"/>) it jumps to its collector, shrinks and is destroyed; its value was booked at pickup.</summary>
public class Money : Component
{
    public bool isActive;
    [RuntimeOnly] private bool callOneTime;
    public SceneObject? collectorObj;

    protected override void OnUpdate()
    {
        if (!isActive || callOneTime) return;
        callOneTime = true;
        Fly();
    }

    private void Fly()
    {
        Log.Debug("jump");
        var target = collectorObj != null && collectorObj.Exists ? collectorObj.Transform.Position : Transform.Position;
        Transform.JumpTo(target, 2f, 1, 0.25f + Random.Range(0f, 0.25f));
        var bill = SceneObject;
        Transform.ScaleTo(0f, 0.3f).SetDelay(0.15f).OnComplete(() => bill.Scene?.Destroy(bill));
    }
}
