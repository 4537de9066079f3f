/*
 * Sets up the first-time tutorial on one object: the saved Tutorial with its targets, the arrow
 * spawner, and a TutorialGuide that hears the game's events. Targets come from the directory, so
 * the pole and private areas and their dancers must be built first. Pick-up zones, stage zones and
 * the private area's buyer call the guide by method name when they complete. Both components are
 * finally published in the directory.
 */
using System.Numerics;
using Quarnwell.Save;
using Tidewell.Util;
using Velvetine.Engine;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>The first-time tutorial: its step targets, the arrows that point at them, and the events that move it on.</summary>
public sealed partial class ClubSceneBuilder
{
    private void BuildTutorial()
    {
        var pole = directory.Area(AreaKind.Pole);
        var privateArea = directory.Area(AreaKind.Private);
        // Kept as lists because each is used twice: the first entry is the arrow's target, and
        // every entry gets a listener further down.
        var poleDancers = directory.dancers.Where(d => d.kind == AreaKind.Pole).ToList();
        var privateDancers = directory.dancers.Where(d => d.kind == AreaKind.Private).ToList();

        var o = Obj("Tutorial");
        o.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.Tutorial);
        // The arrows belong to the tutorial's object, so they go when it goes.
        var pointer = Obj("Tutorial arrows", o.Transform).AddComponent<TargetPointerSpawner>(p =>
        {
            p.ownerTag = PlayerTag;
            p.arrowPrefab = ArrowTemplate();
            p.arrowSpawnTime = T.ArrowSpawnTime;
            p.arrowMovementSpeed = T.ArrowSpeed;
        });
        var tutorial = o.AddComponent<Tutorial>(t =>
        {
            // Indexing fails on an empty list, so at least one dancer of each kind has to exist by
            // now.
            t.poleDancer = poleDancers[0].root;
            t.poledancerReleaseArea = pole.stageZone!.SceneObject;
            t.privateDancer = privateDancers[0].root;
            t.privateDancerReleaseArea = privateArea.stageZone!.SceneObject;
            t.privateDancerOpenArea = privateArea.buyZonePoint!.SceneObject;
            t.poledancerMoneyArea = pole.moneyBox!.SceneObject;
            t.targetPointerSpawner = pointer;
        });
        var guide = o.AddComponent<TutorialGuide>(g =>
        {
            g.tutorial = tutorial;
            g.privateAreaBuyer = privateArea.buyer;
            g.savingWrapper = savingWrapper;
            // The pile is looked up on the same object as the pole area's money box.
            g.firstPile = pole.moneyBox!.GetComponent<MoneyPile>();
            g.wallet = directory.wallet;
            g.privateAreaPrice = privateArea.buyZone;
        });
        // Every pole dancer reports to the guide, so picking up one the arrow does not point at
        // counts as well.
        foreach (var dancer in poleDancers) dancer.pickUpZone!.onInteractionCompleteExtraEvent.AddListener(guide, nameof(TutorialGuide.PoleDancerTaken));
        pole.stageZone!.onInteractionCompleteExtraEvent.AddListener(guide, nameof(TutorialGuide.PoleDancerReleased));
        privateArea.buyer!.OpenAction.AddListener(guide, nameof(TutorialGuide.PrivateAreaOpened));
        foreach (var dancer in privateDancers) dancer.pickUpZone!.onInteractionCompleteExtraEvent.AddListener(guide, nameof(TutorialGuide.PrivateDancerTaken));
        privateArea.stageZone!.onInteractionCompleteExtraEvent.AddListener(guide, nameof(TutorialGuide.PrivateDancerReleased));
        directory.tutorial = tutorial;
        directory.tutorialGuide = guide;
    }

    /// <summary>A glowing dash that flies along the floor from the player towards the step's target.</summary>
    private static SceneObject ArrowTemplate()
    {
        var o = SceneObject.CreateTemplate("Tutorial arrow");
        o.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        Shape(o, LookShape.Box, new Vector3(0.22f, 0.06f, 0.7f), T.ArrowColor, 1f);
        var tip = SceneObject.CreateTemplate("Arrow tip", o.Transform);
        // The tip is a square of 0.32 turned by 45 degrees. Its corner reaches about 0.23 either
        // way from z = 0.45, so it overlaps the dash, which ends at 0.35, and points towards +z.
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.45f);
        tip.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        Shape(tip, LookShape.Box, new Vector3(0.32f, 0.06f, 0.32f), T.ArrowColor, 1f);
        // Sits on the root, so the tip moves along as its child.
        o.AddComponent<PointerArrowController>();
        return o;
    }
}
