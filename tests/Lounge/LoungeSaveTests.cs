/*
 * Plays one club until the lounge is bought and stocked, takes its focus away, then starts a
 * second club on the same folder and compares the two. PlayAndSave comes first in each test,
 * because it leaves the save file behind and returns the figures to expect. Two tests decode that
 * file in between, remove or damage the lounge's part of it and write it back before the second
 * club is made.
 */
using Quarnwell.Save;
using Velvetine.Game.Lounge;
using Velvetine.Game.Scenes;
using Velvetine.Tests.ClubScene;

namespace Velvetine.Tests.Lounge;

/// <summary>The lounge in the save file: a restart brings it back as it was; saves without it, or with a damaged figure, still load.</summary>
[Collection(LoungeCollection.Name)]
public sealed class LoungeSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own and no save leaks
    /// from one test into another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-lounge-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SaveFile => Path.Combine(folder, "Xsave");

    /// <summary>A first game that opens the lounge, fills it a little and loses focus.</summary>
    private (int Jacket, int Berry, int Sours, int Bank, int CrateLime, int Served, int Level) PlayAndSave()
    {
        // Disposed when this method returns, so the first club is gone before the test edits the
        // file or opens a second club on it.
        using var first = new ClubRun(seed: 1, dataFolder: folder);
        first.Unlock();
        var lounge = first.Lounge();
        var c = lounge.catalogue!;
        lounge.inventory!.AddUnstackableItem(c.sequinJacket);
        lounge.inventory.AddToItemStack(c.velvetSour, 3);
        lounge.chest!.Deposit(120);
        lounge.stats!.ordersServed = 23;
        first.Directory.wallet!.AddToMoney(ClubTuning.BouncerPrice);
        Assert.True(first.RunUntil(() => { first.Teleport(lounge.bouncerZone!.Transform.Position); return lounge.bouncer!.hired > 0; }, 30));
        first.RunSeconds(0.2);
        // The berries and limes are not set above: they are whatever buying the door left over, so
        // they are read here rather than written as constants.
        var state = (lounge.inventory.GetItemsTotalCount(c.sequinJacket), lounge.inventory.GetItemsTotalCount(c.berry),
            lounge.inventory.GetItemsTotalCount(c.velvetSour), lounge.chest.Bank, lounge.crate!.storage!.GetItemsTotalCount(c.lime),
            lounge.stats.ordersServed, lounge.loungeLevel!.Level);
        first.Host.SetFocus(false);
        return state;
    }

    [Fact]
    public void ASecondRunRestoresTheLoungeAsItWas()
    {
        var saved = PlayAndSave();

        using var second = new ClubRun(seed: 2, dataFolder: folder);
        second.Frame();
        var lounge = second.Lounge();
        var c = lounge.catalogue!;
        Assert.True(lounge.Unlocked);
        Assert.True(lounge.tables[0].SceneObject.ActiveInHierarchy);
        Assert.Equal(saved.Jacket, lounge.inventory!.GetItemsTotalCount(c.sequinJacket));
        Assert.Equal(saved.Berry, lounge.inventory.GetItemsTotalCount(c.berry));
        Assert.Equal(saved.Sours, lounge.inventory.GetItemsTotalCount(c.velvetSour));
        Assert.Equal(saved.Bank, lounge.chest!.Bank);
        Assert.Equal(saved.CrateLime, lounge.crate!.storage!.GetItemsTotalCount(c.lime));
        Assert.Equal(saved.Served, lounge.stats!.ordersServed);
        Assert.Equal(saved.Level, lounge.loungeLevel!.Level);
        Assert.Equal(1, lounge.bouncer!.hired);
        second.RunSeconds(0.5);
        Assert.True(lounge.bouncer.staff[0].ActiveSelf);
        Assert.False(lounge.bouncerZone!.SceneObject.ActiveInHierarchy);
        // Its conditions hold again at start; a bought door does not go back on sale.
        Assert.True(lounge.Unlocked);
    }

    [Fact]
    public void ASaveFromBeforeTheLoungeLoadsWithTheLoungeLockedAndTheClubIntact()
    {
        PlayAndSave();
        var state = SaveFileCodec.Decode(File.ReadAllBytes(SaveFile));
        // The matching keys are copied with ToList first, so the dictionary is not changed while
        // its keys are being walked. The match is by prefix, so longer keys that begin with the
        // lounge's id go too.
        foreach (string? key in state.Keys.Where(k => k.StartsWith(ClubSceneBuilder.LoungeSaveId, StringComparison.Ordinal)).ToList()) state.Remove(key);
        File.WriteAllBytes(SaveFile, SaveFileCodec.Encode(state));

        using var second = new ClubRun(seed: 2, dataFolder: folder);
        second.RunSeconds(0.2);
        var lounge = second.Lounge();
        Assert.True(second.Directory.areas.All(a => a.IsOpen));
        // Every area is open again, so only the club's level is missing before the door goes on sale.
        Assert.False(lounge.Unlocked);
        // The first run held a jacket and three sours, so an empty inventory shows that it was
        // stored under the removed keys.
        Assert.Empty(lounge.inventory!.Items);
        Assert.Equal(0, second.Host.ExceptionCount);
    }

    [Fact]
    public void ADamagedLoungeFigureIsSkippedWithOneLineAndTheRestRestores()
    {
        var saved = PlayAndSave();
        var state = SaveFileCodec.Decode(File.ReadAllBytes(SaveFile));
        var entity = (Dictionary<string, object>)state[ClubSceneBuilder.LoungeSaveId];
        var figures = (Dictionary<string, object>)entity[typeof(LoungeRecord).FullName!];
        // A bool where a number belongs still encodes and decodes, so the file stays readable as a
        // whole and only this one figure cannot be restored.
        figures["chest"] = true;
        File.WriteAllBytes(SaveFile, SaveFileCodec.Encode(state));

        using var second = new ClubRun(seed: 2, dataFolder: folder);
        second.Frame();
        var lounge = second.Lounge();
        Assert.True(lounge.Unlocked);
        // At least 120 was in the chest when the first run ended, so 0 can only mean that the
        // damaged figure was passed over.
        Assert.Equal(0, lounge.chest!.Bank);
        Assert.Equal(saved.Served, lounge.stats!.ordersServed);
        Assert.Single(second.Host.Log.Lines, l => l.Contains("'chest'", StringComparison.Ordinal));
    }
}
