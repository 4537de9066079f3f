using Quarnwell.Manager;
using Quarnwell.Save;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Builds the club: one small named step per piece, every value taken from <see cref="ClubTuning"/>. The scene is
/// built inert and woken by the engine; the save wrapper comes first so that the saved progress is back before any
/// component's before-first-frame step.
/// </summary>
public sealed partial class ClubSceneBuilder
{
    private readonly Scene scene;
    private readonly ClubAssets assets;
    private ClubDirectory directory = null!;
    private VelvetineAreaManager registry = null!;
    private AnalyticsLogger analytics = null!;
    private GeneralSettings settings = null!;
    private CustomerSpawner spawner = null!;
    private DressingRoom dressingRoom = null!;
    private FeedbackCue pickUpCue = null!;
    private SceneObject bill = null!;
    private SavingWrapper savingWrapper = null!;

    private ClubSceneBuilder(Scene scene)
    {
        this.scene = scene;
        assets = new ClubAssets();
    }

    /// <summary>The scene's build step, registered with the host under <see cref="ClubTuning.SceneBuildIndex"/>.</summary>
    public static void Build(Scene scene) => new ClubSceneBuilder(scene).BuildClub();

    private void BuildClub()
    {
        BuildSaveSystem();
        BuildSettings();
        BuildFeedbackManagers();
        BuildClubCore();
        BuildRoom();
        bill = BuildBillTemplate();
        BuildEntrance();
        BuildDressingRoom();
        BuildBar();
        BuildGarbageBox();
        BuildTipBox();
        foreach (var area in ClubTuning.Areas) BuildArea(area);
        BuildGuidanceCanvas();
        BuildPlayer();
        BuildGrowth();
        BuildTutorial();
        BuildGuidance();
        BuildLounge();
        WireHintsToStaffAndLounge();
    }

    private void BuildSaveSystem()
    {
        var save = Obj("Save");
        save.AddComponent<SavingSystem>();
        savingWrapper = save.AddComponent<SavingWrapper>();
        save.AddComponent<Autosave>(a =>
        {
            a.savingWrapper = savingWrapper;
            a.interval = ClubTuning.AutosaveSeconds;
        });
    }

    private void BuildSettings()
    {
        var o = Obj("Settings");
        o.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.Settings);
        settings = o.AddComponent<GeneralSettings>(g => g.settingsData = new GeneralSettingsSaveData(true, true, true));
    }

    private void BuildFeedbackManagers()
    {
        Obj("Sound").AddComponent<SoundManager>();
        Obj("Vibration").AddComponent<VibrationManager>();
        pickUpCue = Obj("Pick-up cue").AddComponent<FeedbackCue>(c =>
        {
            c.sound = assets.PickUpSound;
            c.vibration = assets.PickUpVibration;
        });
    }

    /// <summary>The club registry, analytics, and the directory and figures the bot and reports read.</summary>
    private void BuildClubCore()
    {
        var club = Obj("Club");
        registry = club.AddComponent<VelvetineAreaManager>();
        analytics = club.AddComponent<AnalyticsLogger>();
        directory = club.AddComponent<ClubDirectory>();
        var stats = club.AddComponent<ClubStats>(s => s.directory = directory);
        club.AddComponent<BalanceSampler>(b =>
        {
            b.directory = directory;
            b.stats = stats;
        });
    }
}

/// <summary>The fixed identifiers of the club's saveable entities.</summary>
public static partial class SaveIds
{
    public const string Settings = "club-settings";
    public const string Wallet = "club-player-wallet";
    public const string Tutorial = "club-tutorial";
    public const string Hints = "club-hints";

    public static string Volume(AudioLevel.Channel channel) => "club-volume-" + channel.ToString().ToLowerInvariant();

    public static string AreaBuyer(AreaKind kind) => "club-area-" + kind.ToString().ToLowerInvariant();

    public static string BuyZone(AreaKind kind) => "club-buy-zone-" + kind.ToString().ToLowerInvariant();

    public static string MoneyPile(AreaKind kind) => "club-money-pile-" + kind.ToString().ToLowerInvariant();
}
