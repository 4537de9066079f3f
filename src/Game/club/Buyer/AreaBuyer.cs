using Quarnwell.Transferer.Money;
using Velvetine.Engine;

/// <summary>Ties a buy zone's payment to the area it opens. It holds the references; the subclasses act.</summary>
public class AreaBuyer : Component
{
    protected internal MoneyTransferer? moneyTransferer;
    protected internal SceneObject? openObj;
    protected internal SceneObject? transferArea;
}
