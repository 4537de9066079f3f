using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.ClubFloor;

// A dancer handed over from the player's back is let go at the height of the carry anchor; her agent must put her
// back on the floor when it is switched on, or she never reaches a work position on the floor.
public class NavAgentFloorTests
{
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1.2f)]
    public void EnablingAnAgentPutsItOnTheFloorWhenThereIsOne(bool floor, float expectedY)
    {
        NavAgent agent = null!;
        AIMover mover = null!;
        var host = ClubBuild.Load(scene =>
        {
            var o = scene.CreateObject("Walker");
            o.Transform.Position = new Vector3(3, 1.2f, 3);
            agent = o.AddComponent<NavAgent>(a => a.Speed = 4f);
            mover = o.AddComponent<AIMover>(m => m.rangeToReact = 0.1f);
            agent.Enabled = false;
        }, floor: floor);
        host.RunFor(ClubBuild.Step);
        Assert.Equal(1.2f, agent.Transform.Position.Y);

        agent.Enabled = true;
        Assert.Equal(expectedY, agent.Transform.Position.Y);
        int arrivals = 0;
        mover.onReached += () => arrivals++;
        mover.MoveTo(new Vector3(6, 0, 3));
        host.RunFor(2);
        Assert.Equal(floor ? 1 : 0, arrivals);
    }
}
