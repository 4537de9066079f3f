using System.Numerics;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>The dancers, each on her own bench beside her area, with her four states and her pick-up zone.</summary>
public sealed partial class ClubSceneBuilder
{
    private void BuildDancer(AreaTuning t, SceneObject stageRoot, Vector3 benchPosition, int index, StageParts parts) =>
        BuildDancer(t, stageRoot.Transform, benchPosition, $"{t.Name} dancer {index + 1}", parts, T.PickUpFillTime, T.DancerSpeed);

    private ClubDancer BuildDancer(AreaTuning t, Transform? parent, Vector3 benchPosition, string name, StageParts parts, float fillTime, float speed)
    {
        var bench = At(name + " bench", parent, benchPosition);
        bench.Transform.Rotation = MathUtil.Yaw(180f);
        Shape(bench, LookShape.Box, new Vector3(1.4f, 0.5f, 0.55f), new Color(80, 40, 70), style: "bench", accent: t.Neon);
        var look = T.DancerLooks[(int)t.Kind];
        float work = t.WorkingTime;
        var dancer = t.Kind switch
        {
            AreaKind.Pole => Dancer<PoleDancer, PoleDancerStateTypeSO, PoleDancerTransportState, PoleDancerShoweringState, PoleDancerWaitingState, PoleDancerWorkingState>(
                name, parent, bench.Transform, assets.Pole, t.Kind, look, fillTime, speed, w => w.workingTime = work),
            AreaKind.Private => Dancer<PrivateDancer, PrivateDancerStateTypeSO, PrivateDancerTransportState, PrivateDancerShoweringState, PrivateDancerWaitingState, PrivateDancerWorkingState>(
                name, parent, bench.Transform, assets.Private, t.Kind, look, fillTime, speed, w => w.workingTime = work),
            AreaKind.Acrobatic => Dancer<AcrobaticDancer, AcrobaticDancerStateTypeSO, AcrobaticDancerTransportState, AcrobaticDancerShoweringState, AcrobaticDancerWaitingState, AcrobaticDancerWorkingState>(
                name, parent, bench.Transform, assets.Acrobat, t.Kind, look, fillTime, speed, w =>
                {
                    w.workingTime = work;
                    w.hula = parts.hula;
                    w.flame = parts.flame;
                }),
            AreaKind.Extreme => Dancer<ExtremeDancer, ExtremeDancersStateTypeSO, ExtremeDancerTransportState, ExtremeDancerShoweringState, ExtremeDancerWaitingState, ExtremeDancerWorkingState>(
                name, parent, bench.Transform, assets.Extreme, t.Kind, look, fillTime, speed, w => w.workingTime = work),
            _ => Dancer<Streamer, StreamerStateTypeSO, StreamerTransportState, StreamerShoweringState, StreamerWaitingState, StreamerWorkingState>(
                name, parent, bench.Transform, assets.Streamer, t.Kind, look, fillTime, speed, w => w.workingTime = work),
        };
        if (t.Kind == AreaKind.Acrobatic) WireFlameThrow(dancer);
        return dancer;
    }

    /// <summary>
    /// A dancer sitting on her bench, facing away from the camera as the waiting state turns her. Her first child
    /// is her figure (it slides forward when she is picked up); her pick-up zone is a carriable zone on a child.
    /// </summary>
    private ClubDancer Dancer<TDancer, TToken, TTransport, TShowering, TWaiting, TWorking>(string name, Transform? parent, Transform bench,
        DancerTokens<TToken> tokens, AreaKind kind, (Color Outfit, Color Hair) look, float fillTime, float speed, Action<TWorking> configureWork)
        where TDancer : Employee<TToken>, new()
        where TToken : EmployeeStateTypeSO, new()
        where TTransport : EmployeeStateABS<TToken>, new()
        where TShowering : EmployeeStateABS<TToken>, new()
        where TWaiting : EmployeeStateABS<TToken>, new()
        where TWorking : EmployeeStateABS<TToken>, new()
    {
        var root = At(name, parent, bench.Position);
        root.Transform.Rotation = MathUtil.Yaw(180f);
        var figure = Obj("Body", root.Transform);
        // "dancer-<type>-<n>": the drawing may vary the dance by type.
        string style = $"dancer-{kind.ToString().ToLowerInvariant()}-{name[^1]}";
        Shape(figure, LookShape.Figure, new Vector3(1f, 1.68f, 1f), look.Outfit, style: style, accent: look.Hair);
        var zone = Zone<CarriableInteractionPoint>(name + " pick-up zone", root.Transform, Vector3.Zero, new Vector2(2.4f, 2.4f),
            fillTime, Dim(look.Outfit, 0.9f), PlayerTag);
        zone.SceneObject.Tag = CarriableTag;
        // A dancer built alone, for a small floor, has no club cue to play.
        if (pickUpCue != null) zone.onInteractionCompleteExtraEvent.AddListener(pickUpCue, nameof(FeedbackCue.Play));

        root.AddComponent<NavAgent>(a => a.Speed = speed);
        var anim = root.AddComponent<Animator>();
        root.AddComponent<AIMover>(m => m.rangeToReact = T.DancerReach);
        var scheduler = root.AddComponent<StateScheduler>();
        var dancer = root.AddComponent<TDancer>(d =>
        {
            d.interactionPoint = zone;
            d.employeeType = assets.Kind(kind);
            d.employeStateType = tokens.Waiting;
            d.carriableType = assets.DancerCarry;
            d.startTransform = bench;
            d.dressingRoom = dressingRoom;
            d.myAnim = anim;
            d.transportStateType = tokens.Transport;
            d.showeringStateType = tokens.Showering;
            d.waitingStateType = tokens.Waiting;
            d.workingStateType = tokens.Working;
        });
        State<TTransport, TToken>(root, tokens.Transport, scheduler);
        State<TShowering, TToken>(root, tokens.Showering, scheduler);
        State<TWaiting, TToken>(root, tokens.Waiting, scheduler);
        State<TWorking, TToken>(root, tokens.Working, scheduler, configureWork);

        var entry = new ClubDancer { kind = kind, root = root, carriable = dancer, pickUpZone = zone, bench = bench };
        directory.dancers.Add(entry);
        return entry;
    }

    /// <summary>The acrobat breathes fire twice in every act: her "Working" clip calls the working state's flame.</summary>
    private static void WireFlameThrow(ClubDancer dancer)
    {
        var root = dancer.root!;
        var working = root.GetComponent<AcrobaticDancerWorkingState>()!;
        var events = root.AddComponent<AnimEvents>();
        events.animEvent.AddListener(working, nameof(AcrobaticDancerWorkingState.FlameThrow));
        var anim = root.GetComponent<Animator>()!;
        anim.Clips.Add(new AnimationClip
        {
            Name = "Acrobat act",
            StartsOn = "Working",
            Length = 4f,
            Events = [new AnimationClipEvent(0.8f, nameof(AnimEvents.StartAnimatonEvent)), new AnimationClipEvent(2.6f, nameof(AnimEvents.StartAnimatonEvent))],
        });
    }
}
