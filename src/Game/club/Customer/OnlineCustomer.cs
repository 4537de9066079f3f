using System.Collections;
using Velvetine.Engine;

/// <summary>
/// The streamer's online audience: it has no seat and no body, and throws a pile of bills when a show ends.
/// With <see cref="areaManager"/> set it stays in that area's audience for every show, not just the first.
/// </summary>
public class OnlineCustomer : Component, ICarriableCustomer
{
    private const int BillsPerShow = 60;

    public SceneObject money = null!;

    public AreaMoneyBox moneyBox = null!;

    /// <summary>The area whose audience this is; it registers there at start and again after every show.</summary>
    public DancerAreaManager? areaManager;

    public CarriableTypeSO? CarriableType => null;

    protected override void OnStart() => areaManager?.RegisterCustomer(SceneObject);

    public void Enjoying() { }

    public void EnjoyDone()
    {
        for (int i = 0; i < BillsPerShow; i++)
        {
            var bill = Instantiate(money, Transform);
            bill.Transform.SetParent(null);
            bill.Transform.Position = Transform.Position;
            moneyBox.GetMoney(bill);
        }
        // The manager empties its list right after this call; join the next show's audience once it has.
        if (areaManager != null) StartSequence(RegisterAfterShow());
    }

    private IEnumerator RegisterAfterShow()
    {
        yield return Wait.EndOfFrame;
        areaManager?.RegisterCustomer(SceneObject);
    }

    public void Lift() { }

    public void Drop() { }

    public void Deliver(object? workPos) { }
}
