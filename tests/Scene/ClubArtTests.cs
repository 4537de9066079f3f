/*
 * Checks the club's art registrations from three sides: which pose a figure takes for its
 * animation state, whether each prop style found in a built club has art, and which registrations
 * the registry refuses. The pose and misuse tests need only a registry; the style test also builds
 * a club and runs one frame to collect the styles in use.
 */
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

public class ClubArtTests
{
    private static ArtRegistry ClubRegistry()
    {
        // A new registry on each call, so a test can add its own poses without changing what
        // another one sees.
        var art = new ArtRegistry();
        ClubArt.Register(art);
        return art;
    }

    /// <summary>
    /// The rows fix the precedence. Moving beats the trigger, so "Sit" while moving is Walk. A
    /// displaced figure walks too if its trigger is null or "Clap", but "Waiting" and "Carrying"
    /// keep Sit and Carried.
    /// </summary>
    [Theory]
    [InlineData(false, "Sit", false, FigurePose.Sit)]
    [InlineData(false, "Waiting", true, FigurePose.Sit)]
    [InlineData(false, "Enjoy", false, FigurePose.SitCheer)]
    [InlineData(false, "SitClap", false, FigurePose.SitCheer)]
    [InlineData(false, "Clap", false, FigurePose.Cheer)]
    [InlineData(false, "Walking", false, FigurePose.Walk)]
    [InlineData(false, "Carrying", true, FigurePose.Carried)]
    [InlineData(false, "Working", false, FigurePose.Dance)]
    [InlineData(false, null, true, FigurePose.Walk)]
    [InlineData(false, "Clap", true, FigurePose.Walk)]
    [InlineData(false, "Unknown", false, FigurePose.Stand)]
    [InlineData(true, "Sit", false, FigurePose.Walk)]
    public void PosesFollowTheAnimationParameters(bool moving, string? trigger, bool displaced, FigurePose expected) =>
        Assert.Equal(expected, FigurePoses.Resolve(ClubRegistry(), moving, trigger, displaced));

    [Theory]
    [InlineData("WALKING", FigurePose.Walk)]
    [InlineData("sitclap", FigurePose.SitCheer)]
    [InlineData("Idle", FigurePose.Stand)]
    public void TriggersMatchWhateverTheirLetterCase(string trigger, FigurePose expected) =>
        Assert.Equal(expected, FigurePoses.FromTrigger(ClubRegistry(), trigger));

    [Fact]
    public void ATriggerMappedToAPoseTheFigureDrawerDoesNotKnowHasNoPose()
    {
        // "Sweep" names no FigurePose and gives null, while "carried" is matched despite its small
        // letter.
        var art = ClubRegistry().Pose("Mopping", "Sweep").Pose("Serving", "carried");
        Assert.Null(FigurePoses.FromTrigger(art, "Mopping"));
        Assert.Equal(FigurePose.Carried, FigurePoses.FromTrigger(art, "Serving"));
    }

    [Fact]
    public void EveryStyleTheBuilderGivesAPropHasItsArt()
    {
        var art = ClubRegistry();
        using var run = new ClubRun();
        run.Frame();
        var styles = run.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<Look>(includeInactive: true))
            .Where(l => l.Shape != LookShape.Figure && l.Style.Length > 0)
            .Select(l => l.Style).Distinct().ToList();
        // Assert.All passes on an empty list, so without this line a scene with no styles would
        // look fully covered.
        Assert.NotEmpty(styles);
        Assert.All(styles, s => Assert.True(art.TryGetProp(s, out _), $"no art for the style '{s}'"));
    }

    public static TheoryData<Action<ArtRegistry>> Misuses => new()
    {
        a => a.Prop("", still: (IArtCanvas c, in ArtContext x) => { }),
        a => a.Prop("nothing"),
        a => a.Prop("empty", Array.Empty<ArtPart>()),
        a => a.Pose("Trigger", ""),
        a => a.Color("", Color.White),
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void RegisteringNothingUnderAName_OrANameForNothing_IsRefused(Action<ArtRegistry> misuse) =>
        Assert.ThrowsAny<ArgumentException>(() => misuse(new ArtRegistry()));
}
