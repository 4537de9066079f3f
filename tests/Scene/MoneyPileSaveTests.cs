/*
 * Checks that money lying on the pole area's pile outlives a restart, and that a save lacking pile
 * entries still loads. Both tests save by taking focus from a first ClubRun, then open a second on
 * the same folder with another seed and step one frame before reading. The first test overfills
 * the pile by hand; the second lets the bot play and then strips the pile keys from the decoded
 * save file.
 */
using Quarnwell.Save;
using Velvetine.Game.Scenes;
using Bill = Quarnwell.Util.Money.Money;

namespace Velvetine.Tests.ClubScene;

/// <summary>Money left on a pile survives a restart in its bundle; saves from before piles were saved still load.</summary>
public sealed class MoneyPileSaveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-pile-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SaveFile => Path.Combine(folder, "Xsave");

    private static MoneyPile Pole(ClubRun run) => (MoneyPile)run.Directory.Area(AreaKind.Pole).moneyBox!;

    /// <summary>
    /// Hands new bills straight to the pile through GetMoney, so the amount is known without
    /// customers or a show.
    /// </summary>
    private static void Throw(ClubRun run, int bills)
    {
        var pile = Pole(run);
        for (int i = 0; i < bills; i++)
        {
            var bill = run.Scene.CreateObject("Bill");
            bill.AddComponent<Bill>();
            bill.Transform.Position = pile.Transform.Position + new System.Numerics.Vector3(0, 1, -2);
            pile.GetMoney(bill);
        }
    }

    [Fact]
    public void ARestartFindsThePilesMoneyInItsBundle()
    {
        int wallet;
        using (var first = new ClubRun(seed: 1, dataFolder: folder))
        {
            first.RunSeconds(1);
            // Twenty bills more than the pile's capacity, so the expected amount must also include
            // those that exceed it.
            Throw(first, ClubTuning.PileBillCapacity + 20);
            first.RunSeconds(1);
            Assert.Equal((ClubTuning.PileBillCapacity + 20) * MoneyPile.BillValue, Pole(first).Amount);
            wallet = first.Directory.wallet!.CurrentMoney;
            first.Host.SetFocus(false);
        }

        using var second = new ClubRun(seed: 2, dataFolder: folder);
        second.Frame();
        var pile = Pole(second);
        // The whole sum comes back as bundled money, including the part that fitted within the
        // bill capacity before the restart.
        Assert.Equal((ClubTuning.PileBillCapacity + 20) * MoneyPile.BillValue, pile.BundledAmount);
        Assert.True(pile.counter!.SceneObject.ActiveSelf);
        Assert.Equal(wallet, second.Directory.wallet!.CurrentMoney);

        // Walking into the pile pays it out.
        second.StandIn(pile, 1.0);
        Assert.Equal(wallet + ((ClubTuning.PileBillCapacity + 20) * MoneyPile.BillValue), second.Directory.wallet!.CurrentMoney);
    }

    [Fact]
    public void ASaveWithoutPilesLoadsWithEmptyPilesAndEverythingElse()
    {
        int wallet;
        using (var first = new ClubRun(seed: 1, autoplay: true, dataFolder: folder))
        {
            first.RunSeconds(120);
            wallet = first.Directory.wallet!.CurrentMoney;
            first.Host.SetFocus(false);
        }
        // The file as the game wrote it before piles were saved.
        var state = SaveFileCodec.Decode(File.ReadAllBytes(SaveFile));
        // Proves the save has a pile entry to strip; otherwise the test could pass without
        // removing anything.
        Assert.Contains(SaveIds.MoneyPile(AreaKind.Pole), state.Keys);
        // ToList completes the key query before Remove changes the collection it reads from.
        foreach (string? key in state.Keys.Where(k => k.StartsWith("club-money-pile-", StringComparison.Ordinal)).ToList()) state.Remove(key);
        File.WriteAllBytes(SaveFile, SaveFileCodec.Encode(state));
        // With the backup gone too, the second run cannot get the pile entries from there.
        // File.Delete accepts a file that does not exist.
        File.Delete(SaveFile + ".bak");

        using var second = new ClubRun(seed: 2, dataFolder: folder);
        second.Frame();
        Assert.Equal(wallet, second.Directory.wallet!.CurrentMoney);
        Assert.Equal(0, Pole(second).Amount);
        Assert.True(second.Directory.Area(AreaKind.Private).IsOpen);
    }
}
