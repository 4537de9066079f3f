/*
 * Checks how an AreaMoneyBox piles up the bills given to GetMoney. Each bill jumps to the next of
 * twelve places, and every full round raises the pile by 0.05. The jump takes half a second of
 * simulated time, so the tests throw bills, let the host run and only then compare positions. The
 * last test covers the event raised when a body enters the box.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.ClubFloor;

public class AreaMoneyBoxTests
{
    private static (GameHost host, AreaMoneyBox box) Fixture()
    {
        AreaMoneyBox box = null!;
        // The box is made inside the scene callback, which has to run during Load for the null!
        // above to be replaced in time.
        var host = ClubBuild.Load(scene => box = ClubBuild.MoneyBox<AreaMoneyBox>(scene, null, new Vector3(10, 0, 0)));
        host.RunFor(ClubBuild.Step);
        return (host, box);
    }

    private static SceneObject Throw(GameHost host, AreaMoneyBox box)
    {
        var bill = host.ActiveScene!.CreateObject("Bill");
        box.GetMoney(bill);
        return bill;
    }

    /// <summary>
    /// Counting from 0, bill n-1 goes to place (n-1) % 12 in layer (n-1) / 12. The 13th gives place
    /// 0 in layer 1, at 0.05, and the 25th place 0 in layer 2, at 0.10.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f)]
    [InlineData(12, 11, 0f)]
    [InlineData(13, 0, 0.05f)]
    [InlineData(24, 11, 0.05f)]
    [InlineData(25, 0, 0.10f)]
    public void BillsPileUpInLayersOfTwelve(int nth, int place, float height)
    {
        var (host, box) = Fixture();
        SceneObject bill = null!;
        for (int i = 0; i < nth; i++) bill = Throw(host, box);
        host.RunFor(0.5);
        var expected = box.transformList[place].Transform.Position + new Vector3(0, height, 0);
        Assert.True(Vector3.Distance(expected, bill.Transform.Position) < 1e-4f, $"{bill.Transform.Position} vs {expected}");
        Assert.Equal(expected, box.MoneyGoPos);
    }

    [Fact]
    public void BillJumpsInHalfASecondOverAnArc()
    {
        var (host, box) = Fixture();
        var bill = Throw(host, box);
        var target = box.transformList[0].Transform.Position;
        host.RunFor(0.25);
        // After 0.25 seconds the jump is half done.
        Assert.True(bill.Transform.Position.Y > 1.5f, "mid-jump the bill is high above the pile");
        host.RunFor(0.25);
        Assert.Equal(target, bill.Transform.Position);
    }

    [Fact]
    public void CollectingBillsDoesNotLowerThePile()
    {
        var (host, box) = Fixture();
        // ToList makes the throws happen now, as a bare Select would wait until it was read.
        // Fourteen bills fill one layer and two places of the next.
        var bills = Enumerable.Range(0, 14).Select(_ => Throw(host, box)).ToList();
        host.RunFor(0.5);
        foreach (var b in bills) box.Destroy(b);
        host.RunFor(ClubBuild.Step);
        var next = Throw(host, box);
        host.RunFor(0.5);
        // The box keeps its place when bills are taken away, so the 15th bill lands at place 2 of
        // the second layer and the index moves on to 3.
        Assert.Equal(box.transformList[2].Transform.Position + new Vector3(0, 0.05f, 0), next.Transform.Position);
        Assert.Equal(3, box.moneyIndex);
    }

    [Fact]
    public void AnyBodyEnteringRaisesTheEvent()
    {
        var (host, box) = Fixture();
        int raised = 0;
        box.TriggerEvent.AddListener(() => raised++);
        var walker = host.ActiveScene!.CreateObject("Anything");
        // The walker starts 20 units away from the box, so the first step shows that merely being
        // in the scene raises nothing.
        walker.Transform.Position = new Vector3(30, 0, 0);
        walker.AddComponent<Body>(b => b.IsKinematic = true);
        walker.AddComponent<SphereVolume>(v => v.Radius = 0.3f);
        host.RunFor(ClubBuild.Step);
        Assert.Equal(0, raised);
        walker.Transform.Position = box.Transform.Position;
        host.RunFor(ClubBuild.Step);
        Assert.Equal(1, raised);
    }
}
