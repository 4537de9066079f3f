/*
 * Checks which interactables a character's detectors call, when, and with which character, as it
 * moves in and out of trigger spheres. The constructor builds a fresh scene and player for each
 * test; Body places a sphere, Basic or a recording component makes it interactable, and MoveTo
 * moves the player and runs a frame so that contacts are reported. The callbacks write to one
 * list, calls, whose exact order and length the tests compare. Bodies stand well apart on the x
 * axis, so one move leaves one and enters the next.
 */
using System.Collections;
using System.Numerics;
using Quarnwell.Util.Interact;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Interact.Detect;
using Quarnwell.Util.Interact.Zone;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Interact.World;

namespace Velvetine.Tests.Framework.Interact;

public class DetectorTests
{
    private readonly GameHost host;
    private readonly Scene scene;
    private readonly SceneObject player;
    private readonly List<string> calls = new();

    public DetectorTests()
    {
        scene = Live(out host);
        player = Character(scene);
        // Components start at the next frame, so the detectors need this one before a test moves
        // the player.
        host.Frames(1);
    }

    private BasicInteractor Basic(SceneObject on, string label)
    {
        var basic = on.AddComponent<BasicInteractor>();
        basic.onEnterInteract.AddListener(go => calls.Add($"{label} enter {go.Name}"));
        basic.onLeaveInteract.AddListener(go => calls.Add($"{label} leave {go.Name}"));
        return basic;
    }

    /// <summary>
    /// The player's own sphere has radius 0.5, so with the default radius the two touch while their
    /// centres are less than 1 apart.
    /// </summary>
    private SceneObject Body(string name, Vector3 at, float radius = 0.5f)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<SphereVolume>(v =>
        {
            v.IsTrigger = true;
            v.Radius = radius;
        });
        return obj;
    }

    /// <summary>
    /// Jumps straight to the point without crossing what lies between. The frame is needed:
    /// contacts begin and end while it runs, so calls is up to date only afterwards.
    /// </summary>
    private void MoveTo(Vector3 at)
    {
        player.Transform.Position = at;
        host.Frames(1);
    }

    private BasicDetector Detector => player.GetComponent<BasicDetector>()!;

    /// <summary>
    /// The search for an interactable goes from the touched body down to its children, not up:
    /// "lid" below the crate is found, the component on "shelf" above its body is not. The three
    /// extra frames show that standing still does not repeat the enter call.
    /// </summary>
    [Fact]
    public void AnInteractableOnAChildIsCalledOnceAndOneOnlyOnAParentIsNot()
    {
        var crate = Body("crate", new Vector3(5, 0, 0));
        var onChild = Basic(scene.CreateObject("lid", crate.Transform), "crate");
        var shelf = scene.CreateObject("shelf");
        Basic(shelf, "shelf");
        var shelfBody = Body("shelf body", new Vector3(-5, 0, 0));
        shelfBody.Transform.SetParent(shelf.Transform);

        MoveTo(new Vector3(5, 0, 0));
        host.Frames(3);
        Assert.Equal(new[] { "crate enter Player" }, calls);
        Assert.Equal(new BasicABS[] { onChild }, Detector.currentInteractibles);

        MoveTo(new Vector3(-5, 0, 0));
        Assert.Equal(new[] { "crate enter Player", "crate leave Player" }, calls);
        Assert.Empty(Detector.currentInteractibles);
    }

    /// <summary>
    /// The spheres are centred at x = 10 and 11.5. At 10.75 the player is 0.75 from both and
    /// touches both, yet enter comes once. At 11.5 it has left the first (1.5 away) but is in the
    /// middle of the second, and leave comes already.
    /// </summary>
    [Fact]
    public void TwoBodiesOfOneInteractableCallItOnceAndItLeavesAtTheFirstExit()
    {
        var twin = Body("twin", new Vector3(10, 0, 0));
        twin.AddComponent<SphereVolume>(v =>
        {
            v.IsTrigger = true;
            v.Radius = 0.5f;
            v.Center = new Vector3(1.5f, 0, 0);
        });
        Basic(twin, "twin");

        MoveTo(new Vector3(10.75f, 0, 0));
        Assert.Equal(new[] { "twin enter Player" }, calls);

        MoveTo(new Vector3(11.5f, 0, 0));
        Assert.Equal(new[] { "twin enter Player", "twin leave Player" }, calls);
        Assert.Empty(Detector.currentInteractibles);

        // Leaving the second sphere must not call leave again, so the count stays at 2.
        MoveTo(Far);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void EachDetectorReactsOnlyToItsOwnKindAndCallsWithTheDesignatedCharacter()
    {
        var stand = scene.CreateObject("stand-in");
        player.GetComponent<ZoneDetector>()!.player = stand;
        var zoneBody = Body("zone", new Vector3(20, 0, 0));
        var zone = zoneBody.AddComponent<RecordingZone>();
        zone.calls = calls;

        MoveTo(new Vector3(20, 0, 0));
        MoveTo(Far);
        Assert.Equal(new[] { "zone enter stand-in", "zone leave stand-in" }, calls);
        Assert.Empty(player.GetComponent<BasicDetector>()!.currentInteractibles);
    }

    /// <summary>
    /// Two visits give two enter calls and no leave call, although the detector itself raises
    /// onInteractEnd when the first contact ends.
    /// </summary>
    [Fact]
    public void ACollectibleIsToldOnlyAboutTheContact()
    {
        var body = Body("coin", new Vector3(30, 0, 0));
        var coin = body.AddComponent<RecordingCollectible>();
        coin.calls = calls;
        var detector = player.GetComponent<CollectibleDetector>()!;
        int ends = 0;
        detector.onInteractEnd += (_, _) => ends++;

        MoveTo(new Vector3(30, 0, 0));
        MoveTo(Far);
        MoveTo(new Vector3(30, 0, 0));

        Assert.Equal(new[] { "collectible enter Player", "collectible enter Player" }, calls);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Hiding the box counts as leaving and showing it again as entering, both without the player
    /// moving. Destroying it must also clear the list, or the detector would hold on to a dead
    /// object.
    /// </summary>
    [Fact]
    public void HidingOrDestroyingAnInteractableInsideTheVolumeTakesItOffTheList()
    {
        var box = Body("box", new Vector3(40, 0, 0));
        Basic(box, "box");
        MoveTo(new Vector3(40, 0, 0));

        box.SetActive(false);
        host.Frames(1);
        Assert.Empty(Detector.currentInteractibles);
        box.SetActive(true);
        host.Frames(1);
        Assert.Equal(new[] { "box enter Player", "box leave Player", "box enter Player" }, calls);

        scene.Destroy(box);
        host.Frames(2);
        Assert.Empty(Detector.currentInteractibles);

        // Only the interactable goes; its body stays until the character walks off.
        var post = Body("post", new Vector3(45, 0, 0));
        var sign = Basic(post, "post");
        MoveTo(new Vector3(45, 0, 0));
        // Removes only the component. The later exit then finds a body with no interactable and
        // must still leave the list empty.
        scene.Destroy(sign);
        host.Frames(1);
        MoveTo(Far);
        Assert.Empty(Detector.currentInteractibles);
    }

    [Fact]
    public void AHiddenInteractableBesideTheShownOneDoesNotStandInForItAtTheExit()
    {
        var rack = Body("rack", new Vector3(70, 0, 0));
        // Created before "shelf", so it comes first among the children; an exit lookup that
        // included hidden objects could pick it and miss the one that was entered.
        var ghost = scene.CreateObject("ghost", rack.Transform);
        Basic(ghost, "ghost");
        ghost.SetActive(false);
        Basic(scene.CreateObject("shelf", rack.Transform), "shelf");

        MoveTo(new Vector3(70, 0, 0));
        MoveTo(Far);
        Assert.Equal(new[] { "shelf enter Player", "shelf leave Player" }, calls);
        Assert.Empty(Detector.currentInteractibles);
    }

    /// <summary>
    /// The zone keeps an entry in resourceTransfers for each character inside it. The entry
    /// outlasts the finished transfer and blocks another one until the character leaves.
    /// </summary>
    [Fact]
    public void AZoneGivesEachCharacterOneTransferUntilItLeaves()
    {
        var second = Character(scene, "Second");
        host.Frames(1);
        var zoneBody = Body("buy zone", new Vector3(50, 0, 0));
        var transferer = zoneBody.AddComponent<CountingTransferer>();
        var zone = zoneBody.AddComponent<ZoneInteractor>();

        MoveTo(new Vector3(50, 0, 0));
        second.Transform.Position = new Vector3(50, 0, 0);
        host.Frames(1);
        Assert.Equal(new[] { "Player", "Second" }, transferer.begun);
        Assert.Equal(2, zone.resourceTransfers.Count);

        // Both transfers take 3 frames; the characters stay on and get nothing more.
        host.Frames(10);
        // Calls the zone directly while the player's entry still stands, so no third transfer
        // begins.
        zone.Interact(player);
        Assert.Equal(2, transferer.begun.Count);
        Assert.Equal(2, transferer.finished);

        MoveTo(Far);
        MoveTo(new Vector3(50, 0, 0));
        Assert.Equal(new[] { "Player", "Second", "Player" }, transferer.begun);

        // Leaving mid-way stops the transfer where it stands.
        MoveTo(Far);
        // Five frames would be enough for a three-frame transfer to end, so finished staying at 2
        // proves that it was stopped. The entry left over belongs to "Second", which never moved
        // away.
        host.Frames(5);
        Assert.Equal(2, transferer.finished);
        Assert.Single(zone.resourceTransfers);
    }

    [Fact]
    public void AZoneWithoutATransfererDoesNothing()
    {
        var zoneBody = Body("bare zone", new Vector3(60, 0, 0));
        var zone = zoneBody.AddComponent<ZoneInteractor>();
        MoveTo(new Vector3(60, 0, 0));
        Assert.Empty(zone.resourceTransfers);
        // Leaving with no entry for the character must simply not throw; nothing is asserted after
        // it.
        zone.LeaveInteraction(player);
    }
}

internal sealed class RecordingZone : ZoneABS
{
    /// <summary>
    /// A test replaces this with its own list before the first contact, so that the calls end up in
    /// one log.
    /// </summary>
    public List<string> calls = new();

    public override void Interact(SceneObject playerGO) => calls.Add($"zone enter {playerGO.Name}");

    public override void LeaveInteraction(SceneObject playerGO) => calls.Add($"zone leave {playerGO.Name}");
}

internal sealed class RecordingCollectible : CollectibleABS
{
    public List<string> calls = new();

    public override void Interact(SceneObject playerGO) => calls.Add($"collectible enter {playerGO.Name}");

    public override void LeaveInteraction(SceneObject playerGO) => calls.Add($"collectible leave {playerGO.Name}");
}

/// <summary>A transfer of three frames per character.</summary>
internal sealed class CountingTransferer : Component, ITransferer
{
    public readonly List<string> begun = new();
    public int finished;

    /// <summary>
    /// begun is filled on the first step, finished only on the step after the third yield. A
    /// transfer stopped in between therefore counts as begun but not as finished.
    /// </summary>
    public IEnumerator ResourceTransfer(SceneObject target)
    {
        begun.Add(target.Name);
        for (int i = 0; i < 3; i++) yield return null;
        finished++;
    }
}
