using System.Numerics;
using Velvetine.Engine;

/// <summary>Where an area's leaving customers throw their bills: a pile of layers of twelve places.</summary>
public class AreaMoneyBox : Component
{
    private const int PlacesPerLayer = 12;
    private const float LayerHeight = 0.05f;

    /// <summary>The place the next bill goes to.</summary>
    public int moneyIndex;

    /// <summary>The twelve places of one layer.</summary>
    public List<SceneObject> transformList = new();

    private Vector3 moneyGoPos;

    /// <summary>Height of the current layer above the places.</summary>
    public float offset;

    public DesignerEvent TriggerEvent = new();

    internal Vector3 MoneyGoPos => moneyGoPos;

    public virtual void GetMoney(SceneObject money)
    {
        moneyGoPos = transformList[moneyIndex].Transform.Position + new Vector3(0f, offset, 0f);
        money.Transform.JumpTo(moneyGoPos, 2f, 1, 0.5f);
        moneyIndex++;
        // The pile only grows: collecting the bills does not bring it down.
        if (moneyIndex % PlacesPerLayer == 0)
        {
            moneyIndex = 0;
            offset += LayerHeight;
        }
    }

    protected override void OnTriggerEnter(Volume other) => TriggerEvent.Invoke();
}
