using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Transferer.Money;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>One dance area as the scene built it.</summary>
public sealed class ClubArea
{
    public AreaKind kind;
    public string name = "";

    /// <summary>The stage with its parts; hidden until the area is bought.</summary>
    public SceneObject? stageRoot;
    public DancerArea? stage;
    public DancerAreaManager? manager;
    public DancerInteractionPoint? stageZone;
    public AreaMoneyBox? moneyBox;

    /// <summary>The area's money box as a bounded pile (<see cref="MoneyPile.Amount"/>, <see cref="MoneyPile.TakeAll"/>).</summary>
    public MoneyPile? Pile => moneyBox as MoneyPile;

    /// <summary>Null for the area that is open from the start.</summary>
    public DancerAreaBuyer? buyer;
    public MoneyTransferer? buyZone;
    public InteractionPoint? buyZonePoint;

    public bool IsOpen => stageRoot != null && stageRoot.Exists && stageRoot.ActiveInHierarchy;
}

/// <summary>One dancer as the scene built it.</summary>
public sealed class ClubDancer
{
    public AreaKind kind;
    public SceneObject? root;
    public ICarriableEmployee? carriable;
    public CarriableInteractionPoint? pickUpZone;
    public Transform? bench;
}

/// <summary>
/// What the scene holds where: the areas, dancers, the player's rig and the service points. Filled by the
/// scene's builder; read by the run's figures and the autoplay bot, never by the club's own components.
/// </summary>
public sealed class ClubDirectory : Component
{
    [RuntimeOnly] public List<ClubArea> areas = new();
    [RuntimeOnly] public List<ClubDancer> dancers = new();

    /// <summary>Floor rectangles (centre, half extents) where standing has side effects: the bar and the garbage box.</summary>
    [RuntimeOnly] public List<(Vector3 Center, Vector2 Half)> keepOut = new();

    public SceneObject? player;
    public MoneyManager? wallet;
    public CharacterCarryController? carry;
    public TipBox? tipBox;
    public Tutorial? tutorial;
    public TutorialGuide? tutorialGuide;
    public HintCards? hints;
    public GeneralSettingsController? settingsPanel;

    public ClubArea Area(AreaKind kind) => areas[(int)kind];
}
