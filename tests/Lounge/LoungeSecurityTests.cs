using System.Numerics;
using Quarnwell.Character.Status;
using Quarnwell.Util.Action;
using Velvetine.Engine;
using Velvetine.Game.Lounge;
using Velvetine.Game.Scenes;
using Velvetine.Tests.ClubScene;

namespace Velvetine.Tests.Lounge;

/// <summary>Rowdy guests at the shows, the bouncer and the player's tray, and the main bar's drinks, in the designed club.</summary>
[Collection(LoungeCollection.Name)]
public sealed class LoungeSecurityTests : IDisposable
{
    private readonly ClubRun run = new();
    private readonly LoungeDirectory lounge;

    public LoungeSecurityTests()
    {
        run.Unlock();
        lounge = run.Lounge();
        lounge.security!.interval = 1e9f;
    }

    public void Dispose() => run.Dispose();

    /// <summary>Runs until a show with a seated guest is on somewhere, delivering dancers by hand.</summary>
    private (SceneObject Guest, DancerAreaManager Area) SeatedGuestAtAShow()
    {
        var pole = run.Directory.Area(AreaKind.Pole);
        var dancer = run.Directory.dancers.First(d => d.kind == AreaKind.Pole);
        Assert.True(run.RunUntil(() => pole.manager!.registeredCustomers.Any(c => c.GetComponent<NormalCustomer>()!.isSitAndWaiting)
            && dancer.pickUpZone!.SceneObject.ActiveInHierarchy, 90), "no guest sat down at the pole");
        run.Visit(dancer.pickUpZone!, 1.5);
        run.Visit(pole.stageZone!, 1.5);
        Assert.NotNull(pole.manager!.currentDancer);
        var guest = pole.manager.registeredCustomers.First(c => c.GetComponent<NormalCustomer>()!.isSitAndWaiting);
        return (guest, pole.manager);
    }

    [Fact]
    public void ARowdyGuestStopsCheeringKeepsItsSeatAndShowsStars()
    {
        var (guest, area) = SeatedGuestAtAShow();
        int free = area.seatsAvaliableSituations.Count(taken => !taken);
        var rowdy = lounge.security!.TurnRowdy(guest, area);
        Assert.DoesNotContain(guest, area.registeredCustomers);
        Assert.NotNull(rowdy.stars);
        Assert.Same(rowdy, lounge.security.Current);

        // The show ends and the audience leaves; the rowdy guest stays in its seat, which stays taken.
        var seat = guest.Transform.Position;
        Assert.True(run.RunUntil(() => area.currentDancer == null, 30));
        Assert.Contains(true, area.seatsAvaliableSituations);
        run.RunSeconds(3);
        Assert.True(guest.Exists);
        Assert.True(Vector3.Distance(seat, guest.Transform.Position) < 0.1f, "the rowdy guest left its seat");
        Assert.Same(rowdy, lounge.security.Current);
    }

    [Fact]
    public void TheHiredBouncerWalksOverHitsTheGuestUntilItGivesUpAndGoesBackToHisPost()
    {
        var post = lounge.bouncer!;
        run.Directory.wallet!.AddToMoney(ClubTuning.BouncerPrice);
        Assert.True(run.RunUntil(() => { run.Teleport(lounge.bouncerZone!.Transform.Position); return post.hired > 0; }, 30), "the bouncer was not hired");
        var bouncer = post.staff[0];
        Assert.True(bouncer.ActiveSelf);
        run.Teleport(new Vector3(0f, 0f, 5f));

        var (guest, area) = SeatedGuestAtAShow();
        run.Teleport(new Vector3(8f, 0f, 5f));
        var rowdy = lounge.security!.TurnRowdy(guest, area);
        var health = guest.GetComponent<Health>()!;
        var injury = guest.GetComponent<Injury>()!;
        bool wasInjured = false;
        injury.onInjureStatusChanged += hurt => wasInjured |= hurt;
        int handled = lounge.stats!.rowdyHandled;

        Assert.True(run.RunUntil(() => health.AmIDead, 60), $"the guest still has {health.CurrentValue} health");
        Assert.True(wasInjured);
        // The swings went through the attack layer: one "autoAttack" trigger each, and the limp layer on the guest.
        Assert.Contains(bouncer.GetComponent<Animator>()!.History, c => c.Name == "autoAttack");
        Assert.Contains(guest.GetComponent<Animator>()!.History, c => c.Name == "isInjured");
        Assert.Equal(handled + 1, lounge.stats.rowdyHandled);
        Assert.Null(lounge.security.Current);
        Assert.True(run.RunUntil(() => !guest.Exists, 60), "the guest was not walked out");
        Assert.True(run.RunUntil(() => Vector3.Distance(bouncer.Transform.Position, ClubTuning.BouncerPost) < 0.6f, 60), "the bouncer did not go back");
    }

    /// <summary>
    /// A hit that leaves the guest hurt, and listing it as the player's target, run on frames that make nothing, so
    /// they allocate nothing: the animator has its fight parameters and the target list its room from the start.
    /// Without them the hurt guest's animator made room for a new parameter on that frame.
    /// </summary>
    [Fact]
    public void HurtingARowdyGuestAndTargetingItAllocateNothing()
    {
        var (guest, area) = SeatedGuestAtAShow();
        var rowdy = lounge.security!.TurnRowdy(guest, area);
        run.RunSeconds(0.1);
        var health = guest.GetComponent<Health>()!;
        var injury = guest.GetComponent<Injury>()!;
        var targets = run.Player.GetComponent<Quarnwell.Character.Action.Target.TargetController>()!;
        Assert.False(injury.Injured);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rowdy.TakeDamage(health.CurrentValue * 0.6f, run.Player);
        long hurt = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        targets.AddTarget(rowdy);
        long firstListing = GC.GetAllocatedBytesForCurrentThread() - before;
        targets.RemoveTarget(rowdy);
        before = GC.GetAllocatedBytesForCurrentThread();
        targets.AddTarget(rowdy);
        long listed = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(injury.Injured);
        Assert.Contains(rowdy, targets.Targets);
        Assert.Equal((0L, 0L), (hurt, listed));
        // The first listing makes only the controller's death handler (one small object, once), not list room.
        Assert.InRange(firstListing, 0, 64);
    }

    [Fact]
    public void WithoutABouncerThePlayerStepsInWithTheTray()
    {
        var (guest, area) = SeatedGuestAtAShow();
        var rowdy = lounge.security!.TurnRowdy(guest, area);
        var health = guest.GetComponent<Health>()!;
        Assert.True(run.RunUntil(() =>
        {
            run.Teleport(guest.Transform.Position + new Vector3(0f, 0f, 0.6f));
            return health.AmIDead;
        }, 30), $"the guest still has {health.CurrentValue} health");
        Assert.True(lounge.stats!.rowdyHandled >= 1);
    }

    /// <summary>The bot now and then takes a round from the main bar to a show's guests, and leaves no drink on the stack for long.</summary>
    [Fact]
    public void TheBotServesMainBarDrinksNowAndThen()
    {
        using var bot = new ClubRun(seed: 1, autoplay: true);
        var stats = bot.Lounge().stats!;
        Assert.True(bot.RunUntil(() => stats.barDrinksServed > 0, 1200), "the bot served no main-bar drink in 20 minutes");
        // The round ends: served or binned, the stack is free for dancers again.
        Assert.True(bot.RunUntil(() => !bot.Directory.carry!.ItemList.Exists(i => i.GetComponent<Drink>() != null), 60), "a drink stayed on the stack");
    }

    [Fact]
    public void ADrinkFromTheMainBarTipsWhenOfferedToACheeringGuestAndFreesTheStack()
    {
        var carry = run.Directory.carry!;
        var bar = run.Scene.FindObjectOfType<BarDrinkArea>()!;
        var (guest, _) = SeatedGuestAtAShow();
        run.Visit(bar.interactionPoint, 1.5);
        Assert.Single(carry.ItemList);
        Assert.NotNull(carry.currentCarriableType);
        int wallet = run.Directory.wallet!.CurrentMoney;
        run.Teleport(guest.Transform.Position + new Vector3(0f, 0f, 1f));
        run.RunSeconds(0.5);
        Assert.Empty(carry.ItemList);
        Assert.Null(carry.currentCarriableType);
        Assert.Equal(wallet + ClubTuning.MainBarDrinkTip, run.Directory.wallet.CurrentMoney);
        Assert.NotNull(guest.GetComponent<ServedDrink>());
        Assert.Equal(1, lounge.stats!.barDrinksServed);
    }
}
