/*
 * Builds a small running scene in which a player with a wallet can walk into a buy zone and pay,
 * for tests of the zone and of whatever listens to it. Create wires the components in a fixed
 * order, offers hooks before and after the zone is built, and runs one frame before returning.
 * Enter and Leave only move the player; nothing reacts until Run steps the host. Run reports
 * payments as changes in the transferer's totalPaid, and EnterAndPay combines both to skip the
 * wait before the first payment.
 */
using System.Numerics;
using Quarnwell.Manager;
using Quarnwell.Save;
using Quarnwell.Transferer;
using Quarnwell.Transferer.Money;
using Quarnwell.Util.Audio;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Money;
using Quarnwell.Util.Timing;
using Quarnwell.Util.UI;
using Quarnwell.Util.Vibration;
using Velvetine.Engine;

namespace Velvetine.Tests.Payments;

/// <summary>The player's movement, switched by the test.</summary>
internal sealed class TestMover : Component, IMover
{
    /// <summary>
    /// False by default, so the player counts as standing still unless a test sets it.
    /// </summary>
    public bool moving;
    public bool AmIMoving => moving;
}

/// <summary>
/// Replaces playback with a counter, so a test can check how often the sound was requested; the
/// source is ignored and may be null.
/// </summary>
internal sealed class CountingAudioEvent : AudioEvent
{
    public int plays;
    public override void Play(AudioSource? source) => plays++;
    public override void DestroyCurrentGenerated() { }
}

/// <summary>
/// Counts requests in the same way, without needing a device that vibrates.
/// </summary>
internal sealed class CountingVibrationEvent : VibrationEvent
{
    public int plays;
    public override void Play() => plays++;
}

/// <summary>A player with a wallet beside a buy zone with its label, look, silhouette and bill flow.</summary>
internal sealed class BuyZoneFixture
{
    public const float Frame = 1f / 60f;
    public static readonly Color Passive = new(10, 20, 30);

    public GameHost Host = null!;
    public Scene Scene = null!;
    public SceneObject Player = null!;
    public SceneObject Zone = null!;
    public TestMover Mover = null!;
    /// <summary>
    /// Stays null when Create is called with playerHasWallet false.
    /// </summary>
    public MoneyManager Wallet = null!;
    public MoneyTransferer Transferer = null!;
    public SceneObject PriceLabelObject = null!;
    public TextLabel PriceLabel = null!;
    public UIImage ZoneImage = null!;
    public SceneObject Silhouette = null!;
    public CollectibleTransferer Bills = null!;
    public CountingAudioEvent Audio = new();
    public CountingVibrationEvent Vibration = new();
    /// <summary>
    /// Counts onBuyComplete calls, including one raised during the first frame inside Create.
    /// </summary>
    public int completions;

    public static BuyZoneFixture Create(
        int price = 100,
        int money = 1000,
        Action<MoneyTransferer>? setup = null,
        bool locked = false,
        bool playerHasWallet = true,
        bool settings = false,
        Action<MoneyTransferer>? restore = null,
        Action<Scene>? before = null,
        Action<Scene, BuyZoneFixture>? after = null,
        string? dataFolder = null,
        bool saveWallet = false,
        bool saveZone = false)
    {
        // The fixed seed makes random choices repeat from run to run. Without a data folder the
        // host gets the system's temporary path.
        var f = new BuyZoneFixture { Host = new GameHost(seed: 5, dataFolder: dataFolder ?? Path.GetTempPath()) };
        f.Scene = f.Host.LoadScene(0, "buy zone", s =>
        {
            if (saveWallet || saveZone)
            {
                // First in the tree, so the saved progress is back before the others are created.
                var saving = s.CreateObject("Saving");
                saving.AddComponent<SavingSystem>();
                saving.AddComponent<SavingWrapper>();
            }
            // Objects made by this hook precede the player and the zone in the scene. The
            // fixture's Player, Zone and Transferer are still null here, so references to them
            // belong in the after hook.
            before?.Invoke(s);
            if (settings)
            {
                var managers = s.CreateObject("Managers");
                managers.AddComponent<GeneralSettings>();
                managers.AddComponent<SoundManager>();
                managers.AddComponent<VibrationManager>();
            }

            f.Player = s.CreateObject("Player");
            f.Player.Tag = "Player";
            // Starts far outside the zone, whose trigger is only 3 deep, so the frame run by
            // Create cannot begin a payment.
            f.Player.Transform.Position = new Vector3(0, 0, 20);
            f.Player.AddComponent<Body>(b => b.IsKinematic = true);
            f.Player.AddComponent<CapsuleVolume>(v => v.Radius = 0.3f);
            f.Mover = f.Player.AddComponent<TestMover>();
            if (playerHasWallet) f.Wallet = f.Player.AddComponent<MoneyManager>(m => m.currentMoney = money);

            var zone = f.Zone = s.CreateObject("BuyZone");
            zone.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(3, 2, 3); });
            var timer = zone.AddComponent<PingPongTimer>(t => t.timeToInteract = 0.5f);
            var status = zone.AddComponent<InteractionPointStatusController>(c => c.locked = locked);
            var point = zone.AddComponent<InteractionPoint>(p =>
            {
                // Must match the tag given to the player above, or entering the zone has no
                // effect.
                p.interactibleTags = ["Player"];
                p.pingPongTimer = timer;
                p.statusController = status;
            });

            f.PriceLabelObject = s.CreateObject("PriceLabel", zone.Transform);
            f.PriceLabel = f.PriceLabelObject.AddComponent<TextLabel>();
            var text = zone.AddComponent<TextController>(t => { t.textGO = f.PriceLabelObject; t.text = f.PriceLabel; });
            f.ZoneImage = zone.AddComponent<UIImage>();
            var look = zone.AddComponent<TransferableAreaUIController>(u =>
            {
                u.targetImage = f.ZoneImage;
                u.passiveImageColor = Passive;
                u.targetText = f.PriceLabel;
                u.passiveTextColor = Passive;
            });

            f.Silhouette = s.CreateObject("Silhouette", zone.Transform);
            f.Silhouette.SetActive(false);

            // No target: queued bills stay queued, so the queue counts them.
            f.Bills = s.CreateObject("BillFlow").AddComponent<CollectibleTransferer>(c => c.collectiblePrefab = SceneObject.CreateTemplate("Bill"));

            // Comes last among the zone's components because it refers to the others. The setup
            // hook runs at the end of the initializer, so it can override any value set here, the
            // price included.
            f.Transferer = zone.AddComponent<MoneyTransferer>(m =>
            {
                m.interactionPoint = point;
                m.textController = text;
                m.transferableAreaUIController = look;
                m.collectibleTransferer = f.Bills;
                m.objectSilhouette = f.Silhouette;
                m.price = price;
                m.moneyFlowAudio = f.Audio;
                m.moneyFlowVibration = f.Vibration;
                setup?.Invoke(m);
            });
            // Subscribed before the restore hook runs, so a completion raised while restoring
            // would be counted too.
            f.Transferer.onBuyComplete += () => f.completions++;
            restore?.Invoke(f.Transferer);
            // The identifiers are fixed, so a second fixture on the same data folder finds what
            // the first one saved.
            if (saveWallet) f.Player.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = "player");
            if (saveZone) zone.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = "buy-zone-private");
            after?.Invoke(s, f);
        });
        // Runs the components' first frame, so callers see the scene after start-up, with restored
        // or designed state already applied.
        f.Host.Step(Frame);
        return f;
    }

    /// <summary>
    /// The zone is never moved from the origin, so this puts the player in its middle. The effect
    /// shows only in later frames.
    /// </summary>
    public void Enter() => Player.Transform.Position = Vector3.Zero;

    public void Leave() => Player.Transform.Position = new Vector3(0, 0, 20);

    /// <summary>Runs frames and returns what was paid in each.</summary>
    public List<int> Run(int frames)
    {
        var paid = new List<int>(frames);
        for (int i = 0; i < frames; i++)
        {
            // Each entry is the growth of totalPaid in one frame: totals of 0, 3, 3 and 7 give 3,
            // 0 and 4. The entries add up to the amount paid during the run.
            int before = Transferer.totalPaid;
            Host.Step(Frame);
            paid.Add(Transferer.totalPaid - before);
        }
        return paid;
    }

    /// <summary>Enters, stands until the zone is full and returns the payments from the first paying frame on.</summary>
    public List<int> EnterAndPay(int frames)
    {
        // The result has exactly the requested number of entries, the first paying frame included,
        // so 40 means that frame and 39 more. The number must be at least 1, since 0 would ask Run
        // for a list of negative capacity, which throws.
        Enter();
        // Limits the wait to 120 frames, or 2 seconds, so a zone that never takes money fails the
        // test instead of hanging it.
        for (int i = 0; i < 120; i++)
        {
            int first = Run(1)[0];
            if (first > 0) return [first, .. Run(frames - 1)];
        }
        Assert.Fail("nothing was paid");
        // Not reached, because Assert.Fail throws, but the method needs a return value on this
        // path.
        return [];
    }
}
