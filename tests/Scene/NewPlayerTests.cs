/*
 * Plays a new player's first minutes without the bot and checks what the game shows and saves.
 * Most tests step one frame, move the player with ClubRun's Teleport or StandIn, and use RunUntil
 * where the wait depends on customers or a show. Tests of saved state take focus away, or press
 * quit, and then open a second run on the first one's folder while the first still exists. The
 * ring pulse test drives a small fixture scene instead of the club.
 */
using System.Numerics;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

/// <summary>What a first-time player meets: hint cards, the tutorial's order, feedback, the settings panel and carrying.</summary>
public sealed class NewPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own club and temporary
    /// folder. A second run opened on that folder is disposed at the end of its test, before
    /// Dispose here deletes the folder.
    /// </summary>
    private readonly ClubRun run = new();

    public void Dispose() => run.Dispose();

    private ClubDirectory D => run.Directory;

    private ClubDancer FirstDancer(AreaKind kind) => D.dancers.First(d => d.kind == kind);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.55f, 0.4f)]
    [InlineData(-0.6f, -0.45f)]
    public void StandingStillOnThePileCollectsEveryBillThatLandsOnIt(float x, float z)
    {
        run.Frame();
        var area = D.Area(AreaKind.Pole);
        // Waits for a full house, so customers in every seat can throw bills during the show.
        Assert.True(run.RunUntil(() => area.manager!.registeredCustomers.Count == area.manager.customerSeats.Count, 30));
        // Standing in the pick-up zone loads the dancer onto the player, and standing in the stage
        // zone hands her over, which starts the show.
        run.StandIn(FirstDancer(AreaKind.Pole).pickUpZone!);
        run.StandIn(area.stageZone!);
        run.Teleport(area.moneyBox!.Transform.Position + new Vector3(x, 0f, z));
        Assert.True(run.RunUntil(() => area.manager!.currentDancer == null, ClubTuning.Area(AreaKind.Pole).WorkingTime + 10));
        // Bills may still be in the air when the dancer leaves; four more seconds let them land
        // and be collected.
        run.RunSeconds(4);
        // Without this check, a show with no bills would pass the next line as 0 equals 0.
        Assert.True(run.Stats.billsThrown > 0);
        Assert.Equal(run.Stats.billsThrown, run.Stats.billsCollected);
    }

    [Fact]
    public void AfterTheFirstShowTheArrowsSendAPlayerWhoCannotPayBackToThePoleRatherThanToTheBuyZone()
    {
        run.Frame();
        var pole = D.Area(AreaKind.Pole);
        var arrows = D.tutorial!.targetPointerSpawner!;
        Assert.True(run.RunUntil(() => pole.manager!.registeredCustomers.Count > 0, 30));
        run.StandIn(FirstDancer(AreaKind.Pole).pickUpZone!);
        run.StandIn(pole.stageZone!);
        // While the show runs the arrow points at the pile; it should turn back to the dancer once
        // the money is fetched.
        Assert.Same(pole.moneyBox!.Transform, arrows.target);
        Assert.True(run.RunUntil(() => pole.manager!.currentDancer == null, ClubTuning.Area(AreaKind.Pole).WorkingTime + 5));
        run.RunSeconds(2);
        // Emptied before the pile is collected, so the player holds no more than this show's
        // takings. The assert after the collection confirms they are below the door's price.
        D.wallet!.CurrentMoney = 0;
        run.StandIn(pole.moneyBox, 1);
        Assert.True(D.wallet.CurrentMoney < D.Area(AreaKind.Private).buyZone!.price);
        Assert.Equal(TutorialGuide.Step.TakePoleDancer, D.tutorialGuide!.Current);
        Assert.Same(FirstDancer(AreaKind.Pole).root!.Transform, arrows.target);
    }

    [Fact]
    public void HintCardsComeInTurnAsTheirStepsAreDoneAndAreNotShownAgainAfterALoad()
    {
        run.Frame();
        var hints = D.hints!;
        run.RunSeconds(0.5);
        Assert.Equal(HintCards.Hint.Move, hints.Showing);
        Assert.True(hints.card!.ActiveSelf);

        // Done at once, the card still stays long enough to be read.
        run.Teleport(run.Player.Transform.Position + new Vector3(3f, 0f, 0f));
        run.RunSeconds(0.5);
        Assert.Equal(HintCards.Hint.Move, hints.Showing);
        // The half second already run plus the full minimum takes the card past its reading time,
        // so the next one may replace it.
        run.RunSeconds(hints.minimumSeconds);
        Assert.Equal(HintCards.Hint.Ring, hints.Showing);
        Assert.True(run.RunUntil(() => D.Area(AreaKind.Pole).manager!.registeredCustomers.Count > 0, 30));
        run.StandIn(FirstDancer(AreaKind.Pole).pickUpZone!);
        run.RunSeconds(hints.minimumSeconds);
        Assert.Equal(HintCards.Hint.Stage, hints.Showing);
        var report = run.Report();
        Assert.Equal(1, report["dancersPickedUp"]);
        // The stage card is showing but its step is not done, so it is missing from the list.
        Assert.Equal(["move", "ring"], (List<string>)report["hintsSeen"]!);

        // Dismissed: gone at once, and the next one waits for its moment (no bills yet).
        hints.card.Transform.Children.First(c => c.Name == "Hint dismiss").SceneObject.GetComponent<Velvetine.Engine.UIButton>()!.Click();
        Assert.False(hints.card.ActiveSelf);
        run.RunSeconds(0.5);
        Assert.Null(hints.Showing);
        // Dismissing a card counts as having seen it, although the dancer never reached the stage.
        // The reload below expects this mark to be saved as well.
        Assert.True(hints.Seen(HintCards.Hint.Stage));

        run.Host.SetFocus(false);
        using var again = new ClubRun(dataFolder: run.DataFolder);
        again.Frame();
        again.RunSeconds(0.5);
        var reloaded = again.Directory.hints!;
        Assert.True(reloaded.Seen(HintCards.Hint.Move) && reloaded.Seen(HintCards.Hint.Ring) && reloaded.Seen(HintCards.Hint.Stage));
        Assert.False(reloaded.Seen(HintCards.Hint.Bills));
        Assert.Null(reloaded.Showing);
    }

    /// <summary>
    /// One bit per card, at the position of its Hint value: 0b11111 is 31, bits 0 to 4. The lounge
    /// test adds the hire card's bit with a shift in the same way.
    /// </summary>
    private const int FirstFiveCardsSeen = 0b11111;

    /// <summary>The cards as a save holding <paramref name="bits"/> has them (the move card already up goes).</summary>
    private void SeenAsSaved(int bits)
    {
        D.hints!.RestoreState(bits);
        D.hints.Dismiss();
    }

    /// <summary>
    /// Finds the hire zone by the very stage object it serves. Single throws if there is no such
    /// zone or more than one.
    /// </summary>
    private Velvetine.Game.Growth.HireZone PoleHostZone() =>
        run.Scene.FindObjectOfType<GrowthDirectory>()!.roles!.zones.Single(z => ReferenceEquals(z.serves, D.Area(AreaKind.Pole).stageRoot));

    [Fact]
    public void TheHireCardComesWhenTheFirstHireIsAffordableGoesWithTheHireAndStaysSeenAfterALoad()
    {
        run.Frame();
        var hints = D.hints!;
        // A save from before the staff cards: the first five are done.
        SeenAsSaved(FirstFiveCardsSeen);
        var zone = PoleHostZone();
        // One short of the price must show nothing, and the exact price must bring the card up,
        // which pins the limit from both sides.
        D.wallet!.CurrentMoney = zone.transferer!.price - 1;
        run.RunSeconds(1);
        Assert.Null(hints.Showing);
        D.wallet.CurrentMoney = zone.transferer.price;
        run.RunSeconds(0.5);
        Assert.Equal(HintCards.Hint.Hire, hints.Showing);

        // Four seconds leave time for the price to be paid over; the hired count then confirms the
        // purchase.
        run.StandIn(zone.transferer, 4);
        Assert.Equal(1, zone.hired);
        run.RunSeconds(1);
        Assert.Null(hints.Showing);
        Assert.True(hints.Seen(HintCards.Hint.Hire));
        run.Host.SetFocus(false);

        using var again = new ClubRun(dataFolder: run.DataFolder);
        again.Frame();
        // Plenty of money rules out a small wallet as the reason why the card stays away.
        again.Directory.wallet!.CurrentMoney = 1_000_000;
        again.RunSeconds(1);
        Assert.True(again.Directory.hints!.Seen(HintCards.Hint.Hire));
        Assert.Null(again.Directory.hints.Showing);
    }

    [Fact]
    public void AClubThatHasHiredAlreadyIsNotToldToHire()
    {
        run.Frame();
        SeenAsSaved(FirstFiveCardsSeen);
        // Sets the count directly instead of paying, so the hire card's own step has not been
        // played when the money arrives.
        PoleHostZone().hired = 1;
        D.wallet!.CurrentMoney = 1_000_000;
        run.RunSeconds(2);
        Assert.Null(D.hints!.Showing);
    }

    [Fact]
    public void TheLoungeCardShowsOnceTheDoorIsForSaleAndGoesWhenThePlayerReachesIt()
    {
        run.Frame();
        var hints = D.hints!;
        // The hire card is marked seen too, so it cannot take the place of the lounge card: bits 0
        // to 4 plus the one at Hint.Hire.
        SeenAsSaved(FirstFiveCardsSeen | (1 << (int)HintCards.Hint.Hire));
        var lounge = run.Scene.FindObjectOfType<Velvetine.Game.Lounge.LoungeDirectory>()!;
        run.RunSeconds(1);
        Assert.Null(hints.Showing);
        // Puts the door on sale directly, without playing up to whatever makes it buyable.
        lounge.door!.SetStatusType(lounge.buyable);
        run.RunSeconds(0.5);
        Assert.Equal(HintCards.Hint.Lounge, hints.Showing);
        // Read but not acted on: it stays.
        run.RunSeconds(hints.minimumSeconds + 1);
        Assert.Equal(HintCards.Hint.Lounge, hints.Showing);
        run.Teleport(lounge.doorZone!.Transform.Position);
        run.RunSeconds(0.5);
        Assert.Null(hints.Showing);
        Assert.True(hints.Seen(HintCards.Hint.Lounge));
    }

    [Fact]
    public void ASaveFromBeforeTheCardsWithTheTutorialDoneShowsNone()
    {
        run.Frame();
        D.tutorial!.isTutorialDone = true;
        // The file as an older build wrote it: no entry for the cards.
        var entity = D.hints!.GetComponent<Quarnwell.Save.SaveableEntity>()!;
        // Without its saveable component the cards' state is left out of the file, while the
        // finished tutorial is still saved.
        run.Scene.Destroy(entity);
        run.Frame();
        run.Host.SetFocus(false);
        using var again = new ClubRun(dataFolder: run.DataFolder);
        again.Frame();
        // In a fresh game the move card is up after half a second, so an empty screen here means
        // it was held back.
        again.RunSeconds(0.5);
        Assert.Null(again.Directory.hints!.Showing);
        Assert.True(Enum.GetValues<HintCards.Hint>().All(again.Directory.hints.Seen));
        // Nor any volume: the levels start where a fresh game has them.
        Assert.Equal(1f, again.Host.Audio.MasterVolume);
        Assert.Equal(ClubTuning.MusicStartLevel / 10f, again.Host.Audio.MusicVolume, 3);
    }

    [Fact]
    public void TheCarriedStackRidesAboveThePlayersHeadOnTheBack()
    {
        run.Frame();
        Assert.True(run.RunUntil(() => D.Area(AreaKind.Pole).manager!.registeredCustomers.Count > 0, 30));
        run.StandIn(FirstDancer(AreaKind.Pole).pickUpZone!);
        var player = run.Player.Transform;
        var dancer = FirstDancer(AreaKind.Pole).root!.Transform;
        Assert.Contains(dancer.SceneObject, D.carry!.ItemList);
        // Her feet are above the player's shoulders and behind him, towards the camera that follows him.
        Assert.True(dancer.Position.Y - player.Position.Y > 1.2f, $"carried at height {dancer.Position.Y - player.Position.Y}");
        // A negative dot product means the dancer is behind the player. With forward (0, 0, 1), an
        // offset of (0, 1.5, -0.4) gives -0.4; the height has no effect while forward is level.
        Assert.True(Vector3.Dot(dancer.Position - player.Position, player.Forward) < 0f);

        // Delivers the dancer first, so the drink is the single item on the stack and rides at its
        // lowest place.
        run.StandIn(D.Area(AreaKind.Pole).stageZone!);
        var bar = run.Scene.FindObjectOfType<BarDrinkArea>()!;
        run.StandIn(bar.interactionPoint);
        var drink = Assert.Single(D.carry.ItemList);
        Assert.True(drink.Transform.Position.Y - player.Position.Y > 1.2f, "a drink rides on the stack, not at the feet");
    }

    [Fact]
    public void APickUpRefusedBecauseOfACarriedDrinkSaysSo()
    {
        run.Frame();
        var bar = run.Scene.FindObjectOfType<BarDrinkArea>()!;
        run.StandIn(bar.interactionPoint);
        Assert.NotNull(Assert.Single(D.carry!.ItemList).GetComponent<Drink>());
        // Eighteen frames are enough for the refusal and short enough that the note is still on
        // screen.
        run.StandIn(FirstDancer(AreaKind.Pole).pickUpZone!, 0.3);
        var note = run.Scene.FindObjectsOfType<ScreenNotice>().Single(n => n.Name == "Carry note");
        Assert.True(note.Showing);
        Assert.Contains("drink", note.label!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void IncomeRisesOverThePlayerAsOneSumAndAnOpenedAreaHasItsBanner()
    {
        run.Frame();
        // Two payments with no frame between them must add up in one label: 3 + 3 gives "+$6", not
        // two popups.
        D.wallet!.AddToMoney(3);
        D.wallet.AddToMoney(3);
        var popup = run.Player.GetComponent<IncomePopup>()!;
        Assert.Equal("+$6", popup.labels[0].Text);
        Assert.True(popup.labels[0].SceneObject.Transform.Parent!.SceneObject.ActiveSelf);
        run.RunSeconds(1.5);
        Assert.False(popup.labels[0].SceneObject.Transform.Parent!.SceneObject.ActiveSelf);

        var area = D.Area(AreaKind.Private);
        // Exactly the price, so the purchase must also work when it leaves nothing over.
        D.wallet.CurrentMoney = area.buyZone!.price;
        run.Teleport(area.buyZonePoint!.Transform.Position);
        // Stops on the frame the area opens, so the banner is checked before it has time to go
        // away.
        Assert.True(run.RunUntil(() => area.IsOpen, 8));
        var banner = run.Scene.FindObjectsOfType<ScreenNotice>().Single(n => n.Name == "Open banner");
        Assert.True(banner.Showing);
        Assert.Equal("PRIVATE IS OPEN!", banner.label!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APulsedRingSwellsAndFlashesThenRestsExactlyAsBeforeEvenWhenHiddenMidway(bool hiddenMidway)
    {
        using var fx = new Velvetine.Tests.Feedback.FeedbackFixture();
        ZonePulse pulse = null!;
        fx.Load(s =>
        {
            var o = s.CreateObject("Zone");
            var ring = o.AddComponent<Velvetine.Engine.Look>(l => { l.Size = new Vector3(2f, 0.03f, 2f); l.Color = new Velvetine.Engine.Color(200, 40, 120); l.Glow = 0.3f; });
            pulse = o.AddComponent<ZonePulse>(z => z.look = ring);
        });
        // Runs once before the resting values are read, so they are taken from a scene that is
        // already going.
        fx.Host.Run(1);
        var ring = pulse.look!;
        var (size, color, glow) = (ring.Size, ring.Color, ring.Glow);
        pulse.Pulse();
        float widest = 0f, whitest = 0f;
        // Ends when the pulse does; the limit of 120 keeps a pulse that never stops from hanging
        // the test, and the assert after the loop then fails.
        for (int i = 0; i < 120 && pulse.Pulsing; i++)
        {
            fx.Host.Run(1);
            widest = MathF.Max(widest, ring.Size.X / size.X);
            // Flashing towards white shows best in green and blue. The ring starts at 40 + 120 =
            // 160 and could gain up to 350, whereas red, already at 200, could gain just 55.
            whitest = MathF.Max(whitest, (ring.Color.G + ring.Color.B) - (color.G + color.B));
            // Hides the ring on the sixth pass, in mid-swell. Its peaks are not checked in this
            // case because the pulse is cut short.
            if (hiddenMidway && i == 5) pulse.SceneObject.SetActive(false);
        }
        Assert.False(pulse.Pulsing);
        if (!hiddenMidway)
        {
            Assert.True(widest > 1.3f, $"the ring grew only to {widest:0.00} of its size");
            Assert.True(whitest > 100f, $"the ring brightened by only {whitest}");
        }
        pulse.SceneObject.SetActive(true);
        fx.Host.Run(1);
        // Exact equality, with no tolerance: a small leftover would add up over many pulses.
        Assert.Equal(size, ring.Size);
        Assert.Equal(color, ring.Color);
        Assert.Equal(glow, ring.Glow);
    }

    /// <summary>
    /// Looks among the panel's direct children; First throws when no child has that name, so a
    /// renamed button fails the test here.
    /// </summary>
    private Velvetine.Engine.UIButton PanelButton(string name) =>
        D.settingsPanel!.SceneObject.Transform.Children.First(c => c.Name == name).SceneObject.GetComponent<Velvetine.Engine.UIButton>()!;

    [Fact]
    public void WhileTheSettingsPanelIsOpenTheGameStandsStillAndItsButtonsStillWork()
    {
        run.Frame();
        run.Entry.ToggleSettings(run.Host);
        Assert.True(run.Host.Paused);
        // The hint card steps aside: no press reaches a button but the panel's.
        Assert.False(D.hints!.card!.ActiveInHierarchy);
        double time = run.Host.Clock.Time;
        var start = run.Player.Transform.Position;
        // The stick is held while paused and never released, so the same push must move the player
        // once the panel closes.
        run.Stick = new Vector2(1f, 0f);
        run.RunSeconds(1);
        Assert.Equal(time, run.Host.Clock.Time);
        Assert.Equal(start, run.Player.Transform.Position);

        // Clicked while the game is paused: the level must drop one step of a tenth without game
        // time moving.
        PanelButton("MUSIC down").Click();
        Assert.Equal((ClubTuning.MusicStartLevel - 1) / 10f, run.Host.Audio.MusicVolume, 3);

        run.Entry.ToggleSettings(run.Host);
        Assert.False(run.Host.Paused);
        Assert.True(D.hints.card.ActiveInHierarchy);
        run.RunSeconds(0.5);
        Assert.NotEqual(start, run.Player.Transform.Position);
    }

    [Theory]
    [InlineData("MASTER down", 3, 7)]
    [InlineData("EFFECTS up", 5, 10)]
    [InlineData("MUSIC down", 20, 0)]
    public void VolumeLevelsStayWithinTheirStepsAndComeBackAfterALoad(string button, int presses, int expected)
    {
        run.Frame();
        run.Entry.ToggleSettings(run.Host);
        for (int i = 0; i < presses; i++) PanelButton(button).Click();
        // The button's first word names the channel: "MASTER down" gives "MASTER", which parses to
        // Channel.Master because case is ignored.
        var channel = Enum.Parse<AudioLevel.Channel>(button.Split(' ')[0], ignoreCase: true);
        var level = run.Scene.FindObjectsOfType<AudioLevel>().Single(l => l.channel == channel);
        Assert.Equal(expected, level.level);
        run.Host.SetFocus(false);

        using var again = new ClubRun(dataFolder: run.DataFolder);
        again.Frame();
        Assert.Equal(expected, again.Scene.FindObjectsOfType<AudioLevel>().Single(l => l.channel == channel).level);
        float volume = expected / 10f;
        var audio = again.Host.Audio;
        Assert.Equal(volume, channel switch { AudioLevel.Channel.Master => audio.MasterVolume, AudioLevel.Channel.Effects => audio.EffectsVolume, _ => audio.MusicVolume }, 3);
    }

    [Theory]
    [InlineData(0.33f, 3)]
    [InlineData(0.96f, 10)]
    [InlineData(0.04f, 0)]
    public void DraggingAVolumeBarSetsTheNearestStepAndItIsSaved(float along, int expected)
    {
        run.Frame();
        run.Entry.ToggleSettings(run.Host);
        var bar = D.settingsPanel!.SceneObject.Transform.Children.First(c => c.Name == "EFFECTS bar").SceneObject;
        Assert.NotNull(bar.GetComponent<Velvetine.Engine.UIButton>());
        bar.GetComponent<Velvetine.Engine.UIDrag>()!.DragTo(along);
        Assert.Equal(expected / 10f, run.Host.Audio.EffectsVolume, 3);
        // The bar's fill must snap to the chosen step as well, not stay where the drag ended: 0.33
        // shows as 0.3.
        Assert.Equal(expected / 10f, bar.GetComponent<Velvetine.Engine.UIImage>()!.FillAmount, 3);
        run.Host.SetFocus(false);

        using var again = new ClubRun(dataFolder: run.DataFolder);
        again.Frame();
        Assert.Equal(expected, again.Scene.FindObjectsOfType<AudioLevel>().Single(l => l.channel == AudioLevel.Channel.Effects).level);
    }

    [Fact]
    public void TheMusicLoopsWhileSoundIsOnAndStopsWhenItIsSwitchedOff()
    {
        run.Frame();
        var music = run.Scene.FindObjectOfType<MusicLoop>()!.source!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop && music.Music);
        Assert.Equal(MusicClips.Beats * MusicClips.Beat, music.Clip!.Length, 2);
        // At least one sample must exceed a tenth of full scale, so a silent clip of the right
        // length does not pass.
        Assert.True(music.Clip.Samples.Max(MathF.Abs) > 0.1f);
        // No frame runs between the switch and the check, so the setting must act on the source at
        // once.
        GeneralSettings.Instance!.CloseSound();
        Assert.False(music.IsPlaying);
        GeneralSettings.Instance.OpenSound();
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void TheQuitButtonSavesAndAsksTheShellToClose()
    {
        run.Frame();
        D.wallet!.CurrentMoney = 4321;
        run.Entry.ToggleSettings(run.Host);
        // Focus is never taken away here, so the amount read by the second run must have been
        // saved by the quit button itself.
        PanelButton("Settings quit").Click();
        Assert.True(run.Host.QuitRequested);
        Assert.False(run.Host.Paused);
        using var again = new ClubRun(dataFolder: run.DataFolder);
        again.Frame();
        Assert.Equal(4321, again.Directory.wallet!.CurrentMoney);
    }
}
