using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

public enum DancerKind
{
    Pole,
    Private,
    Acrobat,
    Extreme,
    Streamer,
}

/// <summary>What <see cref="ClubBuild.Area"/> made: one dance area with its stage, seats and money pile.</summary>
internal sealed class AreaParts
{
    public ClubSceneBuilder.ClubStage Built = null!;
    public SceneObject Root = null!;
    public DancerAreaManager Manager = null!;
    public DancerArea Stage = null!;
    public DancerInteractionPoint Zone = null!;
    public Transform WorkPos = null!;
    public AreaMoneyBox MoneyBox = null!;
    public ParticleEffect Finish = null!;
    public List<SceneObject> Seats = new();

    /// <summary>The pole, platform or cage; null for the private and streamer stages.</summary>
    public SceneObject? MovingPart;

    /// <summary>The private stage's mesh.</summary>
    public BlendShapeMesh? Mesh;
}

/// <summary>What <see cref="ClubBuild.Dancer"/> made: a dancer with her four states, mover, agent and pick-up zone.</summary>
internal sealed class DancerParts
{
    public SceneObject Root = null!;
    public Transform Body = null!;
    public Transform Bench = null!;
    public Animator Anim = null!;
    public AIMover Mover = null!;
    public NavAgent Agent = null!;
    public StateScheduler Scheduler = null!;
    public CarriableInteractionPoint Zone = null!;
    public ICarriableEmployee Carriable = null!;
    public Component Dancer = null!;
    public IState Transport = null!;
    public IState Showering = null!;
    public IState Waiting = null!;
    public IState Working = null!;

    public T State<T>() where T : class => Root.GetComponent<T>()!;

    /// <summary>Triggers set on her animator, in order.</summary>
    public List<string> Triggers() => Anim.History.Where(h => h.Kind == AnimatorParameterKind.Trigger).Select(h => h.Name).ToList();
}

/// <summary>What <see cref="ClubBuild.Player"/> made: a player that stands still unless told to walk.</summary>
internal sealed class PlayerParts
{
    public SceneObject Root = null!;
    public Volume Volume = null!;
    public Quarnwell.Character.Action.Mover Mover = null!;
    public Quarnwell.Character.CharacterCarryController Carry = null!;
    public CharacterCarriableInteractionController Interaction = null!;

    /// <summary>Teleports the player; trigger enters and exits are reported in the next frame's physics step.</summary>
    public void MoveTo(System.Numerics.Vector3 position) => Root.Transform.Position = position;
}

/// <summary>A customer that only records what the area manager tells it.</summary>
internal sealed class RecordingCustomer : Component, ICarriableCustomer
{
    public List<string> calls = new();

    public CarriableTypeSO? CarriableType => null;

    public void Enjoying() => calls.Add("Enjoying");

    public void EnjoyDone() => calls.Add("EnjoyDone");

    public void Lift() { }

    public void Drop() { }

    public void Deliver(object? workPos) { }
}

/// <summary>Records the progression reports instead of writing them to the data folder.</summary>
internal sealed class RecordingAnalytics : IProgressionAnalytics, INamedEventAnalytics
{
    public List<string> calls = new();

    public void Initialize() => calls.Add("init");

    public void AddProgressionEvent(ProgressionStatus status, string progression) => calls.Add($"{status}:{progression}");

    public void LogEvent(string eventName) => calls.Add("event:" + eventName);
}
