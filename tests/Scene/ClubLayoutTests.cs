/*
 * Builds the club once per test, runs a single frame and then inspects what the scene and its
 * directory hold. Most tests only read that state: areas, stages, dancers, service points and save
 * identifiers. The last two go on playing, one by pushing the stick and one by waiting for
 * customers to sit down. xUnit creates a new instance of the class for each test, so a purchase or
 * a moved player cannot reach the next one.
 */
using System.Numerics;
using Quarnwell.Save;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

/// <summary>The designed club as it stands after its first frame: what it holds and how it is wired.</summary>
public sealed class ClubLayoutTests : IDisposable
{
    private readonly ClubRun run = new();

    public ClubLayoutTests() => run.Frame();

    public void Dispose() => run.Dispose();

    [Fact]
    public void TheGameEntryRegistersTheClubAsSceneZero()
    {
        Assert.Equal(0, run.Entry.StartSceneIndex);
        Assert.Equal(0, run.Host.ActiveSceneIndex);
        Assert.Equal(ClubTuning.SceneName, run.Scene.Name);
    }

    [Fact]
    public void OnlyThePoleAreaIsOpenAtAFreshStartAndTheOthersCostMoreAndMore()
    {
        var areas = run.Directory.areas;
        Assert.Equal(5, areas.Count);
        Assert.True(areas[0].IsOpen);
        Assert.Null(areas[0].buyer);
        // Starting from zero also demands that the first price is positive, as each price must be
        // strictly above the last.
        int last = 0;
        foreach (var area in areas.Skip(1))
        {
            Assert.False(area.IsOpen);
            Assert.True(area.buyZonePoint!.SceneObject.ActiveInHierarchy);
            Assert.True(area.buyZone!.price > last, $"{area.name} should cost more than the area before it");
            last = area.buyZone.price;
            // The label groups thousands the invariant way whatever the machine's culture: a price
            // of 2500 reads "UNLOCK $2,500".
            Assert.Equal("UNLOCK $" + area.buyZone.price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
                area.buyZone.textController!.text!.Text);
            Assert.NotNull(area.buyer!.openParticleEffect);
            Assert.NotNull(area.buyZone.objectSilhouette);
            // The silhouette has to be wired up but switched off while the area is still for sale.
            Assert.False(area.buyZone.objectSilhouette!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(AreaKind.Pole, typeof(PoleDancerArea))]
    [InlineData(AreaKind.Private, typeof(PrivateDancerArea))]
    [InlineData(AreaKind.Acrobatic, typeof(AcrobatDancerArea))]
    [InlineData(AreaKind.Extreme, typeof(ExtremeDancerArea))]
    [InlineData(AreaKind.Streamer, typeof(StreamerArea))]
    public void EveryAreaHasItsStageSeatsMoneyBoxAndEffects(AreaKind kind, Type stageType)
    {
        var area = run.Directory.Area(kind);
        var tuning = ClubTuning.Area(kind);
        // IsType wants the exact class, so a stage of a derived type fails.
        Assert.IsType(stageType, area.stage);
        // Area, stage and manager hold references to one another. Same checks that they are the
        // very same objects, since an equal-looking second manager would count customers the stage
        // never sees.
        Assert.Same(area.manager, area.stage!.areaManager);
        Assert.Same(area.stageZone, area.stage.interactionPoint);
        Assert.NotNull(area.stage.workPos);
        Assert.NotNull(area.stage.finishParticle);
        Assert.Equal(tuning.Seats, area.manager!.customerSeats.Count);
        Assert.Equal(tuning.MoneyMultiplier, area.manager.moneyMultiplier);
        Assert.Equal(12, area.moneyBox!.transformList.Count);
        Assert.Same(area.moneyBox, area.manager.moneyBox);
        // Adds the checks for parts that only one kind of stage has. No case names StreamerArea,
        // so it has to meet just the common checks above.
        switch (area.stage)
        {
            case PoleDancerArea pole: Assert.NotNull(pole.strip); break;
            case PrivateDancerArea booth: Assert.NotNull(booth.blendShape); break;
            case AcrobatDancerArea acrobat: Assert.NotNull(acrobat.platform); break;
            case ExtremeDancerArea extreme: Assert.NotNull(extreme.cageGround); break;
        }
    }

    [Fact]
    public void EveryDancerTypeHasADancerOnABenchAndThePoleAndPrivateAreasHaveTwo()
    {
        var dancers = run.Directory.dancers;
        foreach (var kind in Enum.GetValues<AreaKind>())
        {
            var ofKind = dancers.Where(d => d.kind == kind).ToList();
            Assert.NotEmpty(ofKind);
            foreach (var dancer in ofKind)
            {
                // The dancer's employee type must be the same object the stage of her kind
                // accepts, not merely a similar one.
                Assert.Same(run.Directory.Area(kind).stage!.acceptibleEmployeeType, dancer.carriable!.GetEmployeeType());
                // Compared exactly, with no tolerance: after one frame she must not have moved
                // from her bench.
                Assert.Equal(dancer.bench!.Position, dancer.root!.Transform.Position);
            }
        }
        Assert.Equal(2, dancers.Count(d => d.kind == AreaKind.Pole));
        Assert.Equal(2, dancers.Count(d => d.kind == AreaKind.Private));
    }

    [Fact]
    public void AllDancersShareOneCarriedKindThatAllowsOthersOnIt()
    {
        // Distinct folds the dancers' kinds together, so Single fails as soon as one dancer has a
        // kind of her own. A shared kind that allows others on it is what lets dancers of
        // different types ride in one stack.
        var kinds = run.Directory.dancers.Select(d => d.carriable!.CarriableType).Distinct().ToList();
        var kind = Assert.Single(kinds);
        Assert.True(kind!.canICarrySomethingOnThis);
    }

    [Fact]
    public void TheServicePointsSpawnerAndSystemsAreInTheScene()
    {
        var scene = run.Scene;
        Assert.Single(scene.FindObjectsOfType<VelvetineAreaManager>());
        var spawner = Assert.Single(scene.FindObjectsOfType<CustomerSpawner>());
        Assert.True(spawner.customerList.Count >= 3);
        Assert.Same(spawner, scene.FindObjectOfType<VelvetineAreaManager>()!.customerSpawner);
        Assert.NotNull(scene.FindObjectOfType<Door>());
        Assert.NotNull(scene.FindObjectOfType<BarDrinkArea>());
        Assert.NotNull(scene.FindObjectOfType<GarbageBox>());
        Assert.NotNull(scene.FindObjectOfType<TipBox>());
        Assert.True(scene.FindObjectOfType<DressingRoom>()!.availableSeats.Count >= 2);
        Assert.NotNull(scene.FindObjectOfType<SavingWrapper>());
        Assert.NotNull(GeneralSettings.Instance);
        // The panel starts hidden, so if the tag search finds nothing, the fallback looks for its
        // controller among inactive objects as well.
        Assert.NotNull(scene.FindWithTag("SettingsPanel") ?? scene.FindObjectsOfType<GeneralSettingsController>(includeInactive: true).FirstOrDefault()?.SceneObject);
    }

    [Fact]
    public void EverySaveableEntityHasItsOwnFixedIdentifier()
    {
        // Inactive objects are included because a duplicate identifier on a hidden one would clash
        // just the same.
        var ids = run.Scene.FindObjectsOfType<SaveableEntity>(includeInactive: true).Select(e => e.uniqueIdentifier).ToList();
        Assert.All(ids, id => Assert.False(string.IsNullOrEmpty(id)));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Contains(SaveIds.Wallet, ids);
        Assert.Contains(SaveIds.Settings, ids);
        Assert.Contains(SaveIds.Tutorial, ids);
        // GetValues returns the kinds in ascending numeric order, so Skip(1) drops the lowest.
        // That has to be the area open from the start, which has no buyer to save.
        foreach (var kind in Enum.GetValues<AreaKind>().Skip(1)) Assert.Contains(SaveIds.AreaBuyer(kind), ids);
    }

    [Fact]
    public void PushingTheStickRightMovesThePlayerToTheRightOfTheScreen()
    {
        var camera = run.Scene.FindObjectOfType<Velvetine.Engine.Camera>()!.Transform;
        // Behind the player on the +z side, looking towards −z: the screen's right is world −x.
        Assert.True(camera.Position.Z > run.Player.Transform.Position.Z);
        Assert.True(camera.Forward.Z < 0f);
        // Right is a unit vector, so an X below -0.99 means the camera is hardly turned at all,
        // and stick-right maps almost purely to world −x.
        Assert.True(camera.Right.X < -0.99f);

        var start = run.Player.Transform.Position;
        run.Stick = new Vector2(1f, 0f);
        run.RunSeconds(0.5);
        var moved = run.Player.Transform.Position - start;
        // More than 2 units in half a second, so the player must average over 4 units a second.
        // The next check allows no sideways drift beyond 0.01.
        Assert.True(moved.X < -2f, $"moved {moved}");
        Assert.InRange(moved.Z, -0.01f, 0.01f);

        // The camera keeps its offset.
        Assert.Equal(ClubTuning.CameraOffset.X, camera.Position.X - run.Player.Transform.Position.X, 3);
    }

    [Fact]
    public void CustomersComeInThroughTheDoorAndSitAroundThePoleStage()
    {
        var pole = run.Directory.Area(AreaKind.Pole);
        // Registering comes before sitting: first all the seats must be spoken for, within 20
        // seconds, then as many customers must have reached them, within another 30.
        Assert.True(run.RunUntil(() => pole.manager!.registeredCustomers.Count == pole.manager.customerSeats.Count, 20));
        Assert.True(run.RunUntil(() => run.Scene.FindObjectsOfType<NormalCustomer>().Count(c => c.isSitAndWaiting) == pole.manager!.customerSeats.Count, 30));
        // Each seated customer must be within 0.4 of some seat; two customers on one seat would
        // not be noticed here.
        foreach (var customer in run.Scene.FindObjectsOfType<NormalCustomer>().Where(c => c.isSitAndWaiting))
            Assert.Contains(pole.manager!.customerSeats, seat => Vector3.Distance(seat.Transform.Position, customer.Transform.Position) < 0.4f);
        // Checked last so that it covers the whole walk from the door to the seats.
        Assert.Equal(0, run.Host.ExceptionCount);
    }
}
