/*
 * Plays the designed club with the LoungeRun helpers and checks that its door turns from locked to
 * buyable only when the areas and the club's level are both there, and that paying it in supplies
 * opens the room.
 */
using Velvetine.Game.Scenes;
using Velvetine.Tests.ClubScene;

namespace Velvetine.Tests.Lounge;

/// <summary>The lounge's door in the designed club: its status machine, its conditions and its price in supplies.</summary>
[Collection(LoungeCollection.Name)]
public sealed class LoungeDoorTests
{
    [Fact]
    public void TheDoorStaysLockedUntilEveryAreaIsOpenAndTheClubHasItsLevel()
    {
        using var run = new ClubRun();
        run.RunSeconds(0.5);
        var lounge = run.Lounge();
        Assert.Same(lounge.locked, lounge.door!.StatusType);

        // The level is raised alone first, so a door that ignored the areas would already be for
        // sale here.
        run.ReachDoorLevel();
        Assert.Same(lounge.locked, lounge.door.StatusType);

        run.OpenEveryArea();
        run.RunSeconds(0.1);
        Assert.Same(lounge.buyable, lounge.door.StatusType);
    }

    [Fact]
    public void TheDoorIsBoughtWithSuppliesFromTheCrateAndOpensTheLounge()
    {
        using var run = new ClubRun();
        run.Unlock();
        var lounge = run.Lounge();
        Assert.True(lounge.doorPrice!.IsFullFilled);
        Assert.True(lounge.tables[0].SceneObject.ActiveInHierarchy);
        Assert.False(lounge.doorZone!.ActiveInHierarchy);
    }
}
