using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>
/// Lines up the screen rectangles among its children, one after another along <see cref="step"/>, from
/// <see cref="start"/>; rows that a panel makes at run time land in place. It looks again only when the number of
/// children changes.
/// </summary>
public sealed class RowLayout : Component
{
    public Vector2 start;
    public Vector2 step = new(0f, -60f);

    [RuntimeOnly] private int laidOut = -1;

    protected override void OnUpdate()
    {
        int count = Transform.ChildCount;
        if (count == laidOut) return;
        laidOut = count;
        int placed = 0;
        for (int i = 0; i < count; i++)
        {
            var rect = Transform.GetChild(i).SceneObject.GetComponent<UIRect>();
            if (rect == null || rect.SceneObject.GetComponent<RowLayoutSkip>() != null) continue;
            rect.Offset = start + (step * placed++);
        }
    }
}

/// <summary>Marks a child that a <see cref="RowLayout"/> leaves where it is (a title, a backdrop).</summary>
public sealed class RowLayoutSkip : Component;
