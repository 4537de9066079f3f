using Quarnwell.Save;
using Velvetine.Engine;

/// <summary>
/// Opens a dance area once its price is paid: the stage shows, the buy zone hides, spawning is allowed. The open
/// state is saved, so a bought area is open again from the first frame of the next start, without paying.
/// </summary>
public class DancerAreaBuyer : AreaBuyer, ISaveable
{
    public DesignerEvent OpenAction = new();
    [RuntimeOnly] private CustomerSpawner? customerSpawner;
    public ParticleEffect? openParticleEffect;
    public bool isAreaOpen;
    public DesignerEvent AnalyticsEvent = new();

    public int Order => 0;

    protected override void OnStart()
    {
        if (moneyTransferer != null) moneyTransferer.onBuyComplete += OpenArea;
        else Log.Warning($"DancerAreaBuyer on '{Name}' has no money transferer.");
        customerSpawner = Scene.FindObjectOfType<CustomerSpawner>();
        if (customerSpawner == null) Log.Warning($"DancerAreaBuyer on '{Name}': the scene has no CustomerSpawner.");
        StartOpenCheck();
    }

    protected override void OnDestroy()
    {
        if (moneyTransferer != null) moneyTransferer.onBuyComplete -= OpenArea;
    }

    /// <summary>Opens the area without effect or report when it is open already (bought earlier or open by design).</summary>
    public void StartOpenCheck()
    {
        if (isAreaOpen) OpenOnStart();
    }

    public object CaptureState() => isAreaOpen;

    public void RestoreState(object state)
    {
        // A state of another type throws here; the save system skips this component then.
        isAreaOpen = state is bool open ? open : throw new InvalidCastException($"DancerAreaBuyer state must be a bool, not {state?.GetType().Name ?? "null"}.");
    }

    private void OpenArea()
    {
        // A zone restored as fully paid completes again at start; that is no second purchase.
        if (isAreaOpen) return;
        isAreaOpen = true;
        AnalyticsEvent.Invoke();
        openObj?.SetActive(true);
        OpenAction.Invoke();
        AllowSpawning();
        transferArea?.SetActive(false);
        openParticleEffect?.Play();
    }

    private void OpenOnStart()
    {
        openObj?.SetActive(true);
        AllowSpawning();
        transferArea?.SetActive(false);
        OpenAction.Invoke();
    }

    private void AllowSpawning()
    {
        if (customerSpawner != null) customerSpawner.isAvaliableToSpawn = true;
    }
}
