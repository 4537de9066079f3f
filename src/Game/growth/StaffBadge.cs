using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Game.Growth;

/// <summary>Shows a staff member's role over his head while the player is near, so a full club still reads.</summary>
public sealed class StaffBadge : Component
{
    public SceneObject? label;
    public Transform? player;
    public float range = 4.5f;
    public float checkInterval = 0.2f;

    [RuntimeOnly] private float timer;

    protected override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (timer < checkInterval || label == null || player == null) return;
        timer = 0f;
        var a = Transform.Position;
        var b = player.Position;
        bool near = Vector2.DistanceSquared(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) <= range * range;
        if (label.ActiveSelf != near) label.SetActive(near);
    }
}
