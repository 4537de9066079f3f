using Quarnwell.Manager;
using Quarnwell.Save;
using Quarnwell.Util.Audio;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Money;
using Quarnwell.Util.UI;
using Quarnwell.Util.Vibration;
using Velvetine.Engine;

namespace Quarnwell.Transferer.Money;

/// <summary>
/// Pays a buy zone's price out of the player's wallet, a little every frame while the player stands still in the
/// zone, faster the longer the player keeps paying. The money leaves the wallet at once; flying bills only show it.
/// The amount paid so far is saved, so a restarted game asks only for the rest.
/// </summary>
public class MoneyTransferer : Component, ISaveable
{
    public InteractionPoint? interactionPoint;
    public TextController? textController;
    public TransferableAreaUIController? transferableAreaUIController;
    public float eachMoneyCollectibleSpawnTime = 0.3f;
    public CollectibleTransferer? collectibleTransferer;
    public SceneObject? objectSilhouette;
    public int price;
    public AudioEvent? moneyFlowAudio;
    public VibrationEvent? moneyFlowVibration;
    public float rateSpeed = 1f;
    public int buyingSpeedStartRate = 1;
    public int buyingSpeedEndRate = 10;
    [RuntimeOnly] private IBucket? bucket;
    [RuntimeOnly] private IMover? mover;

    /// <summary>The price is fully paid.</summary>
    public event SimpleVoidDelegate? onBuyComplete;

    [RuntimeOnly] private float timer;
    [RuntimeOnly] private float moneyCollectibleTimer;
    [RuntimeOnly] private bool isActive;
    public int totalPaid;

    public int Order => 0;

    protected override void OnStart()
    {
        Setup();
        if (interactionPoint == null) return;
        interactionPoint.onInteractionComplete += OnInteractionComplete;
        interactionPoint.onLeave += OnLeave;
    }

    protected override void OnDestroy()
    {
        if (interactionPoint == null) return;
        interactionPoint.onInteractionComplete -= OnInteractionComplete;
        interactionPoint.onLeave -= OnLeave;
    }

    public void Setup()
    {
        if (interactionPoint == null)
        {
            Log.Warning($"MoneyTransferer on '{Name}' has no interaction point.");
            return;
        }
        SetPrice();
        if (!interactionPoint.IsLocked) textController?.Activate();
    }

    public void SetPrice()
    {
        int remaining = price - totalPaid;
        if (remaining <= 0)
        {
            FinishBuy();
            return;
        }
        textController?.SetNumber(remaining);
    }

    public void UpdatePrice(int newPrice)
    {
        price = newPrice;
        SetPrice();
    }

    public void Activate(IBucket moneyContainer)
    {
        bucket = moneyContainer;
        isActive = true;
    }

    public void Deactivate()
    {
        bucket = null;
        mover = null;
        isActive = false;
        timer = 0f;
    }

    public object CaptureState() => totalPaid;

    public void RestoreState(object state)
    {
        if (state == null) return;
        // A state of another type throws here; the save system skips this component then.
        totalPaid = state is int paid ? paid : throw new InvalidCastException($"MoneyTransferer state must be an int, not {state.GetType().Name}.");
    }

    private void OnInteractionComplete()
    {
        var player = Scene.FindWithTag("Player");
        if (player == null) return;
        var playerMover = player.GetComponent<IMover>();
        if (playerMover == null) return;
        mover = playerMover;
        var wallet = player.GetComponent<IBucket>();
        if (wallet == null) return;
        objectSilhouette?.SetActive(true);
        bucket = wallet;
        isActive = true;
    }

    private void OnLeave()
    {
        bucket = null;
        mover = null;
        isActive = false;
        timer = 0f; // the ramp starts again; the paid amount stays
        objectSilhouette?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (isActive && bucket != null && mover != null && !mover.AmIMoving) KeepBuying();
    }

    private void KeepBuying()
    {
        float dt = Time.DeltaTime;
        timer += dt * rateSpeed;
        int amount = (int)(Math.Clamp(timer, 0f, 1f) * (buyingSpeedEndRate - buyingSpeedStartRate) + buyingSpeedStartRate);
        int pay = (float)(totalPaid + amount) < (float)price ? amount : price - totalPaid;
        // A saved or designer amount above the price must not pay money back into the wallet.
        if (pay < 0) pay = 0;

        var wallet = bucket!;
        int held = wallet.TotalMoney();
        if (held <= 0)
        {
            transferableAreaUIController?.SetPassive();
            return;
        }
        if (pay < held) totalPaid += pay - wallet.BuySome(pay);
        else totalPaid += wallet.ReduceAllMoney();
        transferableAreaUIController?.SetNormal();

        moneyCollectibleTimer += dt * rateSpeed;
        if (moneyCollectibleTimer >= eachMoneyCollectibleSpawnTime)
        {
            collectibleTransferer?.AddToQueueCount(wallet.GetTransform());
            moneyCollectibleTimer = 0f;
        }

        textController?.SetNumber(price - totalPaid);
        if (totalPaid >= price) FinishBuy();

        if (moneyFlowAudio != null) SoundManager.instance?.PlayAudioEvent(moneyFlowAudio);
        if (moneyFlowVibration != null) VibrationManager.instance?.TriggerVibration(moneyFlowVibration);
    }

    private void FinishBuy()
    {
        bucket = null;
        isActive = false;
        textController?.Deactivate();
        onBuyComplete?.Invoke();
        objectSilhouette?.SetActive(false);
    }
}
