/*
 * Plays the complete club scene without a display and checks staff, upgrades and offline pay by
 * their effect on wallet, zones, figures and save. Each ClubRun is one session; tests that need a
 * restart open several on the same data folder, and a session is made to lose focus before it
 * closes so that the next one finds its state. Hire and Buy pay as a player would, by standing on
 * a zone with money in the wallet. Tests of time away swap in a SetClock before the first frame
 * runs, because offline pay is worked out at the start of a session.
 */
using System.Numerics;
using Quarnwell.Save;
using Velvetine.Engine;
using Velvetine.Game.Growth;
using Velvetine.Game.Scenes;
using Velvetine.Tests.ClubScene;

namespace Velvetine.Tests.Growth;

/// <summary>A wall clock that says what the test tells it.</summary>
internal sealed class SetClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Moving this between two sessions lets hours pass at once, and moving it back plays a clock
    /// that was set back.
    /// </summary>
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Staff, upgrades and offline earnings in the designed club, headless at 60 Hz.</summary>
public sealed class GrowthTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts without a save, while
    /// the sessions inside one test share the folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-growth-").FullName;

    /// <summary>
    /// Runs after the test method has ended, when its using declarations have already closed their
    /// sessions.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static GrowthDirectory Growth(ClubRun run) => run.Scene.FindObjectOfType<GrowthDirectory>()!;

    /// <summary>
    /// A host's zone is known by the stage it serves, compared as the same object. Single makes the
    /// test fail if no zone or more than one serves that stage.
    /// </summary>
    private static HireZone HostZone(ClubRun run, AreaKind kind) =>
        Growth(run).roles!.zones.Single(z => ReferenceEquals(z.serves, run.Directory.Area(kind).stageRoot));

    private static HireZone RunnerZone(ClubRun run) => Growth(run).roles!.zones.Single(z => ReferenceEquals(z.role, Growth(run).runner));

    /// <summary>Pays for a hire or an upgrade the way a player does: standing on its zone with money in the wallet.</summary>
    private static void Buy(ClubRun run, Component zoneOrPad, int money = 100_000)
    {
        // The amount is assigned and not added, so whatever was in the wallet is gone. A test that
        // compares wallet sums has to read them after its purchases.
        run.Directory.wallet!.CurrentMoney = money;
        run.StandIn(zoneOrPad, 4);
        // The player leaves the zone once the payment has had its 4 seconds, and another half
        // second passes before the caller looks at the result.
        run.Teleport(ClubTuning.PlayerStart);
        run.RunSeconds(0.5);
    }

    private static void Hire(ClubRun run, HireZone zone)
    {
        // The zone has to be showing before the player can pay on it, so the run goes on until it
        // does, within the given limit.
        run.RunUntil(() => zone.zoneRoot!.ActiveSelf, 2);
        Buy(run, zone.transferer!);
    }

    // ------------------------------------------------------------------ the bot's hour

    [Fact]
    public void AnHourOfAutoplayOpensTheAreasFirstThenHiresAndUpgradesUntilNearTheEnd()
    {
        // The seed is fixed so that the bot's hour is the same each time.
        using var run = new ClubRun(seed: 1, autoplay: true, dataFolder: folder);
        run.RunSeconds(3600);
        var report = run.Report();
        var growth = Growth(run);

        Assert.Equal(5, ((List<string>)report["areasOpen"]!).Count);
        var hired = (Dictionary<string, int>)report["staffHired"]!;
        Assert.True(hired["host"] >= 1 && hired["runner"] >= 1, string.Join(", ", hired));
        // A track starts at level 1, so 2 means that each upgrade was bought at least once.
        Assert.All((Dictionary<string, int>)report["upgradeLevels"]!, level => Assert.True(level.Value >= 2, $"{level.Key} at {level.Value}"));
        var events = growth.log!.events;
        // The opening time of the last area. No hire or upgrade may come more than 300 seconds
        // before it.
        double lastArea = run.Stats.openedAt.Max();
        // Growth waits while the next area is still to be paid for, and keeps the bot busy well past minute 40.
        Assert.All(events, e => Assert.True(e.Time > lastArea - 300, $"{e.Name} at {e.Time:0} s, before the areas"));
        // Events are looked up by track id, a space and the level. At least one track must reach
        // its last level after 2400 seconds, which shows that there was still something to buy
        // late in the hour.
        Assert.Contains(growth.upgrades, u => u.IsComplete && growth.log.LastTime("upgrade", u.id + " " + u.MaxLevel) > 40 * 60);
        Assert.Equal(0, run.Host.ExceptionCount);
    }

    // ------------------------------------------------------------------ offline earnings

    public static TheoryData<int?, int, int, bool> AwayCases() => new()
    {
        // saved that many seconds ago (null: a save without a stamp), pays at 100 a minute, expected pay, panel
        { 3600, 100, 6000, true },
        { 30, 100, 0, false },             // too short to count
        { 10 * 3600, 100, 12_000, true },  // capped at two hours
        { -600, 100, 0, false },           // written in the future: the clock was set back
        { null, 100, 0, false },           // a save from before the stamp
        { 3600, 0, 0, false },             // a club that earns nothing while closed
    };

    /// <summary>
    /// An hour is 60 minutes at 100, which gives 6000. Ten hours are cut to 7200 seconds, 120
    /// minutes, which gives 12,000. 30 seconds are under the minimum and pay nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(AwayCases))]
    public void TheTimeAwayIsPaidCappedAndNeverForAClockSetBack(int? savedAgo, int ratePerMinute, int expected, bool panel)
    {
        using var run = new ClubRun(dataFolder: folder);
        var offline = Growth(run).offline!;
        // Clock, stamp and rate must all be in place before the first RunSeconds, since that is
        // when the time away is measured and paid.
        offline.saveClock!.clock = new SetClock(Noon);
        // A null savedAgo leaves the stamp null, like a save that never had one. With -600 the
        // subtraction puts the stamp 600 seconds after the present.
        offline.saveClock.savedAt = savedAgo is { } ago ? offline.saveClock.Now() - ago : null;
        offline.ratePerMinute = () => ratePerMinute;
        run.RunSeconds(0.1);

        Assert.Equal(expected, offline.earnedThisStart);
        Assert.Equal(expected, offline.pending);
        Assert.Equal(panel, offline.PanelShown);
        // Comparing null with 0 gives false, so the case without a stamp expects no message. Only
        // the -600 case does.
        Assert.Equal(savedAgo < 0, run.Host.Log.Lines.Any(l => l.Contains("in the future", StringComparison.Ordinal)));
        int before = run.Directory.wallet!.CurrentMoney;
        // The button is pressed in the cases without pay too. There expected is 0, and the wallet
        // must stay as it was.
        Growth(run).collectButton!.Click();
        Assert.Equal(before + expected, run.Directory.wallet.CurrentMoney);
        Assert.False(offline.PanelShown);
    }

    [Fact]
    public void UncollectedEarningsSurviveARestartAndAClockSetBackAddsNothing()
    {
        var clock = new SetClock(Noon);
        using (var first = new ClubRun(dataFolder: folder))
        {
            Growth(first).offline!.saveClock!.clock = clock;
            // One second is enough here, as this session only has to leave a save stamped at Noon.
            first.RunSeconds(1);
            first.Host.SetFocus(false);
        }

        int paid;
        clock.Now = Noon.AddHours(3);
        using (var second = new ClubRun(dataFolder: folder))
        {
            var offline = Growth(second).offline!;
            offline.saveClock!.clock = clock;
            second.RunSeconds(0.1);
            // Without staff only the tip box grows: two hours of tips at the cap.
            paid = offline.earnedThisStart;
            Assert.Equal((int)(ClubTuning.TipsPerMinute * ClubTuning.OfflineCapSeconds / 60), paid);
            // The time away is kept in full, 10,800 seconds. Only the pay stops at the two-hour
            // cap.
            Assert.Equal(3 * 3600, offline.awaySeconds);
            Assert.True(offline.PanelShown);
            second.Host.SetFocus(false); // closed without pressing the button
        }

        clock.Now = Noon; // set back by three hours
        using var third = new ClubRun(dataFolder: folder);
        var again = Growth(third).offline!;
        again.saveClock!.clock = clock;
        third.RunSeconds(0.1);
        // The stamp is now three hours ahead of the clock, so nothing new is earned. The pending
        // sum comes from the save, and the panel shows for that alone.
        Assert.Equal(0, again.earnedThisStart);
        Assert.Equal(paid, again.pending);
        Assert.True(again.PanelShown);
        int wallet = third.Directory.wallet!.CurrentMoney;
        Growth(third).collectButton!.Click();
        Assert.Equal(wallet + paid, third.Directory.wallet.CurrentMoney);
        Assert.Equal(0, again.pending);
    }

    [Fact]
    public void HostsAndARunnerEarnFarMoreOfflineThanTheTipsAlone()
    {
        using var run = new ClubRun(dataFolder: folder);
        run.RunSeconds(0.5);
        // The rate is asked for directly from the state of the scene, so no time away is needed.
        // The three readings follow the order of hiring, and each adds one role to the one before.
        float tipsOnly = ClubSceneBuilder.OfflineRate(run.Directory, Growth(run));
        Hire(run, HostZone(run, AreaKind.Pole));
        float hosted = ClubSceneBuilder.OfflineRate(run.Directory, Growth(run));
        Hire(run, RunnerZone(run));
        float staffed = ClubSceneBuilder.OfflineRate(run.Directory, Growth(run));

        Assert.Equal(ClubTuning.TipsPerMinute, tipsOnly);
        Assert.True(hosted > tipsOnly * 1.5f, $"{hosted} per minute with a host");
        Assert.True(staffed > hosted, $"{staffed} per minute with a runner too");
    }

    [Fact]
    public void ASaveFromBeforeStaffAndUpgradesLoadsAsBefore()
    {
        int wallet;
        using (var first = new ClubRun(seed: 1, autoplay: true, dataFolder: folder))
        {
            // Two minutes of autoplay give the save some progress to keep: the check below expects
            // the Private area to be open.
            first.RunSeconds(120);
            first.Host.SetFocus(false);
            wallet = first.Directory.wallet!.CurrentMoney;
        }
        string path = Path.Combine(folder, "Xsave");
        // An older save is made from a current one: it is decoded, the entries for staff,
        // upgrades, cash counter and offline pay are taken out, and the rest is written back under
        // the same name.
        var state = SaveFileCodec.Decode(File.ReadAllBytes(path));
        foreach (string? key in state.Keys.Where(k => k.StartsWith("club-hire", StringComparison.Ordinal) || k.StartsWith("club-upgrade", StringComparison.Ordinal)
                     || k is SaveIds.CashCounter or SaveIds.Offline).ToList())
            state.Remove(key);
        File.WriteAllBytes(path, SaveFileCodec.Encode(state));

        using var second = new ClubRun(dataFolder: folder);
        second.RunSeconds(1);
        var growth = Growth(second);
        // The wallet must match to the unit, so the missing entries may neither cost the player
        // money nor bring offline pay.
        Assert.Equal(wallet, second.Directory.wallet!.CurrentMoney);
        Assert.True(second.Directory.Area(AreaKind.Private).IsOpen);
        // Without their entries the zones start with nobody hired and the tracks at level 1, the
        // same as in a new club.
        Assert.All(growth.roles!.zones, z => Assert.Equal(0, z.hired));
        Assert.All(growth.upgrades, u => Assert.Equal(1, u.Level));
        Assert.False(growth.offline!.PanelShown);
        // A line counts as a failed load only if it contains both words, in upper or lower case.
        Assert.DoesNotContain(second.Host.Log.Lines, l => l.Contains("save", StringComparison.OrdinalIgnoreCase) && l.Contains("fail", StringComparison.OrdinalIgnoreCase));
    }

    // ------------------------------------------------------------------ staff

    [Fact]
    public void HiredStaffAndBoughtLevelsComeBackAtStartWithTheNextPrice()
    {
        using (var first = new ClubRun(dataFolder: folder))
        {
            first.RunSeconds(0.5);
            Hire(first, HostZone(first, AreaKind.Pole));
            Hire(first, RunnerZone(first));
            var walk = Growth(first).upgrades.Single(u => u.id == "walk");
            Buy(first, walk.transferer!);
            Assert.Equal(2, walk.Level);
            // The log keeps the order of purchase, so the two hires come before the upgrade.
            Assert.Equal(["hire", "hire", "upgrade"], Growth(first).log!.events.Select(e => e.Kind));
            first.Host.SetFocus(false);
        }

        using var second = new ClubRun(dataFolder: folder);
        second.RunSeconds(1);
        var growth = Growth(second);
        Assert.Equal(1, HostZone(second, AreaKind.Pole).hired);
        Assert.True(growth.hosts.Single(h => h.area == second.Directory.Area(AreaKind.Pole).manager).SceneObject.ActiveInHierarchy);
        Assert.False(HostZone(second, AreaKind.Pole).zoneRoot!.ActiveSelf); // one host per area: complete
        var runner = RunnerZone(second);
        Assert.Equal(1, runner.hired);
        // The price index is the number already hired: with one runner, RunnerPrices[1] is what
        // the second costs. A totalPaid of 0 shows that this price starts unpaid.
        Assert.Equal(ClubTuning.RunnerPrices[1], runner.transferer!.price);
        Assert.Equal(0, runner.transferer.totalPaid);
        var walkAgain = growth.upgrades.Single(u => u.id == "walk");
        Assert.Equal(2, walkAgain.Level);
        // Prices and bonuses are indexed by level - 1, so at level 2 index 1 holds both the price
        // of level 3 and the bonus now in force.
        Assert.Equal(ClubTuning.PlayerSpeedUpgrade.Prices[1], walkAgain.transferer!.price);
        Assert.Equal(ClubTuning.PlayerSpeed * (1f + ClubTuning.PlayerSpeedUpgrade.Bonus[1]), second.Player.GetComponent<Quarnwell.Character.Action.Mover>()!.movementSpeed, 3);
    }

    [Fact]
    public void AHostRunsShowsWhileThePlayerStandsAside()
    {
        using var run = new ClubRun(dataFolder: folder);
        run.RunSeconds(0.5);
        Hire(run, HostZone(run, AreaKind.Pole));
        // The player waits away from the work for 90 seconds. That the carry list is still empty
        // at the end shows that the deliveries were the host's alone.
        run.Teleport(new Vector3(12f, 0f, 6.5f));
        run.RunSeconds(90);

        var host = Growth(run).hosts.Single(h => h.area == run.Directory.Area(AreaKind.Pole).manager);
        Assert.True(host.deliveries >= 2, $"{host.deliveries} deliveries");
        Assert.True(run.Stats.shows[(int)AreaKind.Pole] >= 2);
        Assert.Empty(run.Directory.carry!.ItemList);
    }

    [Fact]
    public void ADancerClaimedByAHostIsNotOfferedToThePlayerAndTheOtherWayRound()
    {
        using var run = new ClubRun(dataFolder: folder);
        run.RunSeconds(0.5);
        var pole = run.Directory.dancers.Where(d => d.kind == AreaKind.Pole).ToList();
        // The player takes the first pole dancer before any host is there.
        run.StandIn(pole[0].pickUpZone!, 1.5);
        Assert.Contains(pole[0].root!, run.Directory.carry!.ItemList);
        // The hire is paid for while the player still carries the first dancer, so the host starts
        // work with only the second one left to claim.
        var zone = HostZone(run, AreaKind.Pole);
        run.RunUntil(() => zone.zoneRoot!.ActiveSelf, 2);
        run.Directory.wallet!.CurrentMoney = 100_000;
        run.StandIn(zone.transferer!, 4);
        var host = Growth(run).hosts.Single(h => h.area == run.Directory.Area(AreaKind.Pole).manager);

        // The host reaches only for the other one; her zone hides as he claims her.
        Assert.True(run.RunUntil(() => !pole[1].pickUpZone!.SceneObject.ActiveSelf, 60), "the host never claimed the second dancer");
        Assert.Contains(pole[0].root!, run.Directory.carry.ItemList);
        Assert.DoesNotContain(pole[0].root!, host.carry!.ItemList);
        // He may already have lifted her when the wait ends, since her zone hides at the claim.
        // The check at her bench only means something while his hands are empty.
        if (host.carry.ItemList.Count == 0)
        {
            // Claimed but not yet lifted: standing at her bench gives the player nothing.
            run.StandIn(pole[1].pickUpZone!, 1.5);
            Assert.DoesNotContain(pole[1].root!, run.Directory.carry.ItemList);
        }
    }

    [Fact]
    public void TheRunnerBringsThePilesToTheCounterAndThePlayerTakesItAllInOneVisit()
    {
        using var run = new ClubRun(dataFolder: folder);
        run.RunSeconds(0.5);
        Hire(run, HostZone(run, AreaKind.Pole));
        Hire(run, RunnerZone(run));
        run.Teleport(new Vector3(-12f, 0f, -1f));
        var counter = Growth(run).counter!;
        // The money has to be earned at the pole and then carried over, so this waits for the
        // first sum to arrive, with 150 as the limit.
        Assert.True(run.RunUntil(() => counter.Amount > 0, 150), "nothing reached the counter");

        int amount = counter.Amount;
        int wallet = run.Directory.wallet!.CurrentMoney;
        run.StandIn(counter, 0.3);
        Assert.Equal(0, counter.Amount);
        // Compared with at least and not equal, because other money may reach the wallet or the
        // counter during the same 0.3 seconds.
        Assert.True(run.Directory.wallet.CurrentMoney >= wallet + amount);
        Assert.True((long)run.Report()["moneyProduced"]! > 0);
    }

    [Fact]
    public void EveryTriggerTheStaffSetShowsAPoseOfItsOwn()
    {
        var art = new ArtRegistry();
        // FromTrigger looks poses up in this registry, so the club's art must be registered before
        // the checks at the end.
        ClubArt.Register(art);
        using var run = new ClubRun(dataFolder: folder);
        run.RunSeconds(0.5);
        Hire(run, HostZone(run, AreaKind.Pole));
        Hire(run, RunnerZone(run));
        run.Teleport(new Vector3(-12f, 0f, -1f));
        var growth = Growth(run);
        var seen = new HashSet<string>();
        // 60 rounds of 2 seconds cover two minutes of work. The set keeps each trigger name once,
        // so reading the same history again in a later round does no harm.
        for (int i = 0; i < 60; i++)
        {
            run.RunSeconds(2);
            foreach (var staff in growth.hosts.Select(h => h.SceneObject).Concat(growth.runners.Select(r => r.SceneObject)))
            {
                foreach (var change in staff.GetComponent<Animator>()!.History)
                {
                    if (change.Kind == AnimatorParameterKind.Trigger) seen.Add(change.Name);
                }
            }
        }

        // Assert.All also passes on an empty set. The two checks below, for Bow and Tally, make
        // sure that triggers were collected at all.
        Assert.All(seen, t => Assert.True(FigurePoses.FromTrigger(art, t) != null, $"no pose for the staff trigger '{t}'"));
        var poses = seen.Select(t => FigurePoses.FromTrigger(art, t)).ToHashSet();
        Assert.Contains(FigurePose.Bow, poses);
        Assert.Contains(FigurePose.Tally, poses);
    }

    // ------------------------------------------------------------------ upgrades

    [Theory]
    [InlineData("walk")]
    [InlineData("carry")]
    [InlineData("fill")]
    [InlineData("staff")]
    [InlineData("income")]
    public void EachLevelChangesWhatItSaysAndTheLastOneShowsComplete(string id)
    {
        using var run = new ClubRun(dataFolder: folder);
        run.RunSeconds(0.5);
        var growth = Growth(run);
        var track = growth.upgrades.Single(u => u.id == id);
        var tuning = ClubTuning.Upgrades.Single(u => u.Id == id);
        var mover = run.Player.GetComponent<Quarnwell.Character.Action.Mover>()!;
        // One dancer's zone and one host stand for the rest. The host can be read before anyone is
        // hired, because the figures are already in the scene.
        var pickUpTimer = run.Directory.dancers[0].pickUpZone!.pingPongTimer!;
        var staffAgent = growth.hosts[0].SceneObject.GetComponent<NavAgent>()!;
        var pole = run.Directory.Area(AreaKind.Pole).manager!;

        for (int level = 1; level <= tuning.MaxLevel; level++)
        {
            // Level 1 has a bonus entry too, at index 0, so the loop checks the starting values
            // before it buys anything.
            float bonus = tuning.Bonus[level - 1];
            // For walk, fill and staff the bonus is a fraction; for carry and income it is a whole
            // number that is added. Fill divides the time, so a bonus of 0.25 leaves 80 percent of
            // it.
            switch (id)
            {
                case "walk": Assert.Equal(ClubTuning.PlayerSpeed * (1f + bonus), mover.movementSpeed, 3); break;
                case "carry": Assert.Equal(ClubTuning.CarryCapacity + (int)bonus, run.Directory.carry!._limitMaxCarry); break;
                case "fill": Assert.Equal(ClubTuning.PickUpFillTime / (1f + bonus), pickUpTimer.timeToInteract, 3); break;
                case "staff": Assert.Equal(ClubTuning.StaffSpeed * (1f + bonus), staffAgent.Speed, 3); break;
                default: Assert.Equal(ClubTuning.Area(AreaKind.Pole).MoneyMultiplier + (int)bonus, pole.moneyMultiplier); break;
            }
            // The last level has no price after it, so the loop checks its bonus and buys nothing
            // more.
            if (level < tuning.MaxLevel)
            {
                Assert.Contains($"LV {level} -> {level + 1}", track.sign!.Text);
                Assert.Equal(tuning.Prices[level - 1], track.transferer!.price);
                // The wallet gets exactly the price of the step, so the level only rises if the
                // pad asks for no more than the table says.
                Buy(run, track.transferer, money: tuning.Prices[level - 1]);
                Assert.Equal(level + 1, track.Level);
            }
        }
        Assert.True(track.IsComplete);
        Assert.Contains("COMPLETE", track.sign!.Text);
        // With nothing left to buy the pad is hidden, while the sign stays readable and says so.
        Assert.False(track.padRoot!.ActiveSelf);
    }
}
