/*
 * Runs Tutorial in a loaded scene and checks which object the pointer aims at after each step,
 * when arrows appear, how completion removes the tutorial, and how its state is captured and
 * restored. Build comes first in a test, because it fills the tutorial, player and places fields
 * that Aimed, ArrowCount and the assertions read. After that, time passes only through fx.Host.
 * xUnit makes a new instance per test and disposes it, so neither the fixture nor the fields carry
 * over from one test to the next.
 */
using System.Numerics;
using Tidewell.Util;
using Velvetine.Engine;

namespace Velvetine.Tests.Feedback;

public class TutorialTests : IDisposable
{
    private readonly FeedbackFixture fx = new();

    public void Dispose() => fx.Dispose();

    private Tutorial tutorial = null!;
    private SceneObject player = null!;
    private readonly Dictionary<string, SceneObject> places = new();

    /// <summary>Hands a saved state to the tutorial during the creation phase, as the save wrapper does.</summary>
    private sealed class Restorer : Component
    {
        /// <summary>
        /// OnCreate dereferences this without a check when a state is present, so it has to be
        /// assigned before the creation phase runs.
        /// </summary>
        public Tutorial? into;
        public object? state;

        protected internal override void OnCreate()
        {
            // A null state stands for a first start and skips RestoreState altogether, so the
            // tutorial keeps its own initial value.
            if (state != null) into!.RestoreState(state);
        }
    }

    private void Build(object? savedState = null, bool withSpawner = true)
    {
        var arrow = SceneObject.CreateTemplate("Arrow");
        arrow.AddComponent<PointerArrowController>();
        fx.Load(s =>
        {
            player = s.CreateObject("Player");
            // Equal to the spawner's ownerTag below, which ties the arrows to this object;
            // ArrowCount then looks for them among its children.
            player.Tag = "Player";
            SceneObject Place(string name, float x)
            {
                var o = s.CreateObject(name);
                o.Transform.Position = new Vector3(x, 0, -40);
                // The indexer replaces an entry instead of throwing on a duplicate, so a test may
                // call Build twice and places then holds the objects of the second scene.
                places[name] = o;
                return o;
            }

            // The restorer is created before the tutorial, so at this point it can take only the
            // state; its target follows at the end of the callback.
            var restorer = s.CreateObject("Saving").AddComponent<Restorer>(r => r.state = savedState);
            var tutorialObj = s.CreateObject("Tutorial");
            TargetPointerSpawner? spawner = null;
            if (withSpawner)
            {
                spawner = tutorialObj.AddComponent<TargetPointerSpawner>(p =>
                {
                    p.ownerTag = "Player";
                    p.arrowPrefab = arrow;
                    p.arrowSpawnTime = 1f;
                });
            }
            tutorial = tutorialObj.AddComponent<Tutorial>(t =>
            {
                t.poleDancer = Place("poleDancer", 1);
                t.poledancerReleaseArea = Place("poledancerReleaseArea", 2);
                t.privateDancer = Place("privateDancer", 3);
                t.privateDancerReleaseArea = Place("privateDancerReleaseArea", 4);
                t.privateDancerOpenArea = Place("privateDancerOpenArea", 5);
                t.poledancerMoneyArea = Place("poledancerMoneyArea", 6);
                t.targetPointerSpawner = spawner;
            });
            restorer.into = tutorial;
        });
    }

    /// <summary>
    /// Needs a tutorial built with a spawner; with withSpawner false this would throw.
    /// </summary>
    private Transform? Aimed => tutorial.targetPointerSpawner!.target;

    /// <summary>
    /// Filters on Exists so that destroyed arrows are not counted.
    /// </summary>
    private int ArrowCount => player.GetComponentsInChildren<PointerArrowController>().Count(a => a.Exists);

    [Fact]
    public void AFirstStartShowsNoArrowsUntilAStepIsCalled()
    {
        Build();
        // Three seconds is three spawn intervals, so a spawner that worked without a target would
        // have shown arrows by now.
        fx.Host.RunSeconds(3);
        Assert.True(tutorial.SceneObject.ActiveSelf);
        Assert.Equal(0, ArrowCount);
        tutorial.PoleDancerTake();
        // 1.5 seconds covers one spawn interval of 1 second but not two, hence exactly one arrow.
        fx.Host.RunSeconds(1.5);
        Assert.Equal(1, ArrowCount);
    }

    [Theory]
    [InlineData(nameof(Tutorial.PoleDancerTake), "poleDancer")]
    [InlineData(nameof(Tutorial.PoleDancerRelease), "poledancerReleaseArea")]
    [InlineData(nameof(Tutorial.PrivateDancerAreaOpen), "privateDancerOpenArea")]
    [InlineData(nameof(Tutorial.PrivateDancerTake), "privateDancer")]
    [InlineData(nameof(Tutorial.PrivateDancerRelease), "privateDancerReleaseArea")]
    [InlineData(nameof(Tutorial.PoleDancerMoney), "poledancerMoneyArea")]
    public void EachStepAimsAtItsObjectWhenWiredByName(string step, string place)
    {
        Build();
        fx.Host.Run(1);
        var wired = new DesignerEvent();
        // The listener is bound by the method's name as a string, the way a designer wires it, so
        // this also proves that each step can be found by name.
        wired.AddListener(tutorial, step);
        wired.Invoke();
        Assert.Same(places[place].Transform, Aimed);
        // The expected value is computed per case: true for PoleDancerMoney, false for the other
        // five steps.
        Assert.Equal(step == nameof(Tutorial.PoleDancerMoney), tutorial.isTutorialDone);
    }

    [Fact]
    public void StepsTwiceOrOutOfOrderOnlyReAim()
    {
        Build();
        fx.Host.Run(1);
        tutorial.PrivateDancerRelease();
        tutorial.PoleDancerTake();
        tutorial.PoleDancerTake();
        Assert.Same(places["poleDancer"].Transform, Aimed);
        Assert.False(tutorial.isTutorialDone);
        // Twelve seconds outlasts the ten-second delay after completion, so an object that still
        // exists shows that none of these steps started the removal.
        fx.Host.RunSeconds(12);
        Assert.True(tutorial.SceneObject.Exists);
    }

    [Fact]
    public void TheLastStepCompletesAndTenSecondsLaterEverythingGoes()
    {
        Build();
        fx.Host.Run(1);
        tutorial.PoleDancerMoney();
        Assert.True(tutorial.isTutorialDone);
        Assert.Equal(true, tutorial.CaptureState());
        // 9.9 seconds and then 0.2 more bracket the ten-second mark: everything is still there at
        // 9.9 and gone at 10.1.
        fx.Host.RunSeconds(9.9);
        Assert.True(tutorial.SceneObject.Exists);
        Assert.Same(places["poledancerMoneyArea"].Transform, Aimed);
        Assert.True(ArrowCount > 0);
        fx.Host.RunSeconds(0.2);
        Assert.False(tutorial.SceneObject.Exists);
        // The spawner went with it and took its arrows.
        Assert.Equal(0, ArrowCount);
        Assert.Equal(0, fx.Host.ExceptionCount);
    }

    [Fact]
    public void ADoneTutorialIsHiddenBeforeItsFirstFrame()
    {
        Build(savedState: true);
        Assert.True(tutorial.isTutorialDone);
        // The flag was restored before this frame; running it gives the tutorial the chance to
        // hide itself.
        fx.Host.Run(1);
        Assert.False(tutorial.SceneObject.ActiveSelf);
        tutorial.PoleDancerTake(); // wired events may still call it: arrows stay off with the hidden spawner
        fx.Host.RunSeconds(3);
        Assert.Equal(0, ArrowCount);
    }

    [Fact]
    public void ACompletionThatWasNeverSavedShowsTheTutorialAgain()
    {
        Build();
        fx.Host.Run(1);
        // A boxed false, taken before the last step; the later completion does not alter it.
        object beforeCompletion = tutorial.CaptureState();
        tutorial.PoleDancerMoney();

        // Restart with what the last save held (taken before the completion).
        Build(savedState: beforeCompletion);
        fx.Host.Run(1);
        Assert.False(tutorial.isTutorialDone);
        Assert.True(tutorial.SceneObject.ActiveSelf);
    }

    [Fact]
    public void StateIsABoxedBoolAndOtherShapesAreRefused()
    {
        Build();
        Assert.False(Assert.IsType<bool>(tutorial.CaptureState()));
        tutorial.RestoreState(true);
        Assert.True(tutorial.isTutorialDone);
        // Unboxing to bool needs exactly a bool, so the int 1 is refused and not read as true.
        Assert.Throws<InvalidCastException>(() => tutorial.RestoreState(1));
        // A plain unboxing of null would throw NullReferenceException; RestoreState reports null
        // with the same exception type as a wrong type.
        Assert.Throws<InvalidCastException>(() => tutorial.RestoreState(null!));
        // Still true from the successful restore, so the two refused calls changed nothing.
        Assert.True(tutorial.isTutorialDone);
    }

    [Fact]
    public void WithoutASpawnerStepsLogAndTheLastStillCompletes()
    {
        Build(withSpawner: false);
        fx.Host.Run(1);
        tutorial.PoleDancerTake();
        tutorial.PoleDancerMoney();
        // One line for each of the two steps called, and completion goes through even though
        // nothing could be aimed.
        Assert.Equal(2, fx.Host.Log.Count("Tutorial: no target pointer spawner."));
        Assert.True(tutorial.isTutorialDone);
        Assert.Equal(0, fx.Host.ExceptionCount);
    }
}
