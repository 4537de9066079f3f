/*
 * Tests the player-facing widgets: text labels, the colour fade of a transfer area, fill bars, a
 * blinker and the status adapters that hand out widget methods. Each test builds a small scene
 * through PlayerFixture and then calls the widget directly, or lets a Reporter call it during the
 * frame. Fades and glides use speed 4 with a 1/16 second step, so each step covers exactly a
 * quarter and the expected values can be worked out by hand. Some effects take their first step
 * inside the call itself, before any frame runs, so the tests count calls and frames separately.
 */
using Quarnwell.UI;
using Quarnwell.UI.Status;
using Quarnwell.Util.UI;
using Velvetine.Engine;

namespace Velvetine.Tests.Player;

public class WidgetTests
{
    [Fact]
    public void TextControllerStartsHiddenAndDeactivateEmptiesTheLabel()
    {
        TextController controller = null!;
        SceneObject label = null!;
        // Creating the controller is enough to hide the label and remove the designer's text; no
        // frame is run before the checks.
        PlayerFixture.Load(s =>
        {
            label = s.CreateObject("Label");
            var text = label.AddComponent<TextLabel>(t => t.Text = "designer text");
            controller = s.CreateObject("Price").AddComponent<TextController>(c => { c.textGO = label; c.text = text; });
        });
        Assert.False(label.ActiveSelf);
        Assert.Equal("", label.GetComponent<TextLabel>()!.Text);

        controller.Activate();
        controller.SetText("120");
        Assert.True(label.ActiveSelf);
        Assert.Equal("120", label.GetComponent<TextLabel>()!.Text);

        // The text is cleared on Deactivate, so activating again shows the label without the old
        // "120".
        controller.Deactivate();
        controller.Activate();
        Assert.True(label.ActiveSelf);
        Assert.Equal("", label.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void NumbersShowAsTextMadeOncePerChangeAndPlainTextReplacesThem()
    {
        var template = SceneObject.CreateTemplate("Label");
        var label = template.AddComponent<TextLabel>(t => t.Text = "designer text");
        label.SetNumber(-45);
        label.SetNumber(1200);
        Assert.Equal("1200", label.Text);
        string first = label.Text;
        label.SetNumber(1200);
        // Setting the number already shown must keep the same string object, so repeated updates
        // create no new text.
        Assert.Same(first, label.Text);
        label.SetNumber(7);

        TextLabel copy = null!;
        // The template's 7 was set but never read as text before the copy is made, so the copy has
        // to carry the number over and still show it.
        PlayerFixture.Load(s => copy = s.Instantiate(template).GetComponent<TextLabel>()!);
        Assert.Equal("7", copy.Text);
        copy.Text = "sold";
        Assert.Equal("sold", copy.Text);
        // The same number as before the plain text. It must still replace "sold", so setting plain
        // text has to end the shortcut for an unchanged number.
        copy.SetNumber(7);
        Assert.Equal("7", copy.Text);
        Assert.Equal("7", label.Text);
    }

    private sealed class AreaRig
    {
        public GameHost host = null!;
        public TransferableAreaUIController ui = null!;
        public UIImage image = null!;
        public TextLabel text = null!;
    }

    private static readonly Color Passive = new(0, 0, 0, 0);
    private static readonly Color NormalText = new(200, 100, 40, 200);

    /// <summary>
    /// Builds an area whose image starts at (200, 200, 200, 200) and runs one frame. The speed sets
    /// the fade step: 4 gives 4 * 1/16 = 0.25 a frame.
    /// </summary>
    private static AreaRig BuildArea(float speed)
    {
        var rig = new AreaRig();
        rig.host = PlayerFixture.Load(s =>
        {
            var o = s.CreateObject("Zone");
            rig.image = o.AddComponent<UIImage>(i => i.Color = new Color(200, 200, 200, 200));
            rig.text = o.AddComponent<TextLabel>();
            rig.ui = o.AddComponent<TransferableAreaUIController>(u =>
            {
                u.targetImage = rig.image;
                u.targetText = rig.text;
                u.passiveImageColor = Passive;
                u.passiveTextColor = Passive;
                u.normalImageColor = Color.Red; // replaced by the image's own colour
                u.normalTextColor = NormalText;
                u.toNormalSpeed = speed;
            });
        });
        rig.host.Run(1, PlayerFixture.Step);
        return rig;
    }

    [Fact]
    public void AreaLookSwitchesAtOnceAndTakesTheImageColourAsNormal()
    {
        var rig = BuildArea(5f);
        Assert.Equal(new Color(200, 200, 200, 200), rig.ui.normalImageColor);
        // Both switches write the image and text colours inside the call, so no frame is run
        // between call and check.
        rig.ui.SetPassive();
        Assert.Equal(Passive, rig.image.Color);
        Assert.Equal(Passive, rig.text.Color);
        rig.ui.SetNormal();
        Assert.Equal(new Color(200, 200, 200, 200), rig.image.Color);
        Assert.Equal(NormalText, rig.text.Color);
    }

    [Fact]
    public void FadeWritesQuarterStepsThenOneMoreClampedFrame()
    {
        var rig = BuildArea(4f);
        rig.ui.SetPassive();
        var writes = new List<byte>();
        // The fade's first step happens inside this call: a quarter of the way from 0 to 200 is
        // 50. Each later frame adds another quarter.
        rig.ui.OnLeave();
        writes.Add(rig.image.Color.R);
        for (int i = 0; i < 4; i++)
        {
            rig.host.Run(1, PlayerFixture.Step);
            writes.Add(rig.image.Color.R);
        }
        Assert.Equal(new byte[] { 50, 100, 150, 200, 200 }, writes);
        Assert.True(rig.ui.colorRoutine!.IsRunning); // the fifth write happened; it ends on the next resume
        // This resume ends the fade and clears colorRoutine; the text has then reached its normal
        // colour as well.
        rig.host.Run(1, PlayerFixture.Step);
        Assert.Null(rig.ui.colorRoutine);
        Assert.Equal(NormalText, rig.text.Color);
    }

    [Fact]
    public void SecondLeaveRestartsFromTheColourReached()
    {
        var rig = BuildArea(4f);
        rig.ui.SetPassive();
        rig.ui.OnLeave();
        rig.host.Run(1, PlayerFixture.Step); // image at 100
        rig.ui.OnLeave(); // from 100 towards 200 in quarters
        // The new fade starts from the 100 on screen, not from passive: 100 + 0.25 * (200 - 100) =
        // 125.
        Assert.Equal(125, rig.image.Color.R);
        rig.ui.SetPassive(); // a running fade keeps writing over it
        rig.host.Run(1, PlayerFixture.Step);
        // The fade works from its own start colour and progress, not from what the image shows:
        // 100 + 0.5 * 100 = 150, although the image was just set to passive.
        Assert.Equal(150, rig.image.Color.R);
    }

    /// <summary>Reports a value to a bar every frame, the way a zone does.</summary>
    private sealed class Reporter : Component
    {
        public FillBarUIController bar = null!;
        /// <summary>
        /// A negative value means no report, which lets a test stop the reports while a glide goes
        /// on.
        /// </summary>
        public float value = -1f;

        protected internal override void OnUpdate()
        {
            if (value >= 0f) bar.UpdateFillAmount(value);
        }
    }

    /// <summary>
    /// Builds an empty bar with its Reporter on the same object and runs one frame. Fill speed 4
    /// makes each glide step a quarter; a direct bar writes the value without gliding.
    /// </summary>
    private static (GameHost host, FillBarUIController bar, UIImage image, Reporter reporter) BuildBar(bool direct)
    {
        FillBarUIController bar = null!;
        UIImage image = null!;
        Reporter reporter = null!;
        var host = PlayerFixture.Load(s =>
        {
            var o = s.CreateObject("Bar");
            image = o.AddComponent<UIImage>(i => i.FillAmount = 0f);
            bar = o.AddComponent<FillBarUIController>(b => { b.fillImage = image; b.fillDirectly = direct; b.fillSpeed = 4f; });
            reporter = o.AddComponent<Reporter>(r => r.bar = bar);
        });
        host.Run(1, PlayerFixture.Step);
        return (host, bar, image, reporter);
    }

    [Fact]
    public void DirectBarPassesValuesThroughToTheImage()
    {
        var (_, bar, image, _) = BuildBar(direct: true);
        bar.UpdateFillAmount(0.3f);
        Assert.Equal(0.3f, image.FillAmount);
        bar.UpdateFillAmount(1.7f);
        Assert.Equal(1f, image.FillAmount); // the image limits it
        bar.UpdateFillAmount(-2f);
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void GlideStepsInTheCallAndAtTheEndOfEachFrame()
    {
        var (host, bar, image, reporter) = BuildBar(direct: false);
        reporter.value = 1f;
        host.Run(1, PlayerFixture.Step);
        // Stops the reports after one frame; otherwise each new report would restart the glide.
        reporter.value = -1f;
        Assert.Equal(0.5f, image.FillAmount); // 0.25 inside the call, 0.5 at the end of that frame
        host.Run(1, PlayerFixture.Step);
        Assert.Equal(0.75f, image.FillAmount);
        host.Run(1, PlayerFixture.Step);
        Assert.Equal(1f, image.FillAmount);
        // The bar is full, but the routine ends only when it is resumed once more, so it still
        // counts as running here.
        Assert.True(bar.fillRoutine!.IsRunning);
        host.Run(1, PlayerFixture.Step);
        Assert.False(bar.fillRoutine.IsRunning);
    }

    [Fact]
    public void BarReportedEveryFrameTrailsTheValue()
    {
        var (host, _, image, reporter) = BuildBar(direct: false);
        reporter.value = 1f;
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            host.Run(1, PlayerFixture.Step);
            seen.Add(image.FillAmount);
        }
        // Each frame restarts from where the bar stands and advances two quarter steps of what is left.
        Assert.Equal(new[] { 0.5f, 0.75f, 0.875f }, seen);
        reporter.value = 0f;
        host.Run(1, PlayerFixture.Step);
        // The same rule works downwards: half of the way from 0.875 to 0 leaves 0.4375.
        Assert.Equal(0.4375f, image.FillAmount);
    }

    [Fact]
    public void BlinkerShowsAtOnceAndTogglesAfterEachGap()
    {
        BlinkingUIController blinker = null!;
        SceneObject marker = null!;
        var host = PlayerFixture.Load(s =>
        {
            marker = s.CreateObject("Marker");
            blinker = s.CreateObject("Blinker").AddComponent<BlinkingUIController>(b =>
            {
                b.objectToBlink = marker;
                b.timeBetweenEachBlink = 0.5f;
            });
        });
        Assert.False(marker.ActiveSelf); // not blinking at creation: hidden
        host.Run(20, PlayerFixture.Step);
        Assert.False(marker.ActiveSelf);

        blinker.SetBlinkingStatus(true);
        Assert.True(marker.ActiveSelf);
        // A gap of 0.5 s is eight frames: after seven the marker still shows, the eighth hides it,
        // and eight more show it again.
        host.Run(7, PlayerFixture.Step);
        Assert.True(marker.ActiveSelf);
        host.Run(1, PlayerFixture.Step);
        Assert.False(marker.ActiveSelf);
        host.Run(8, PlayerFixture.Step);
        Assert.True(marker.ActiveSelf);

        blinker.SetBlinkingStatus(true); // same status: the timer is not restarted
        host.Run(4, PlayerFixture.Step);
        blinker.SetBlinkingStatus(false);
        // The marker was showing, so this proves that switching off hides it inside the call; the
        // 20 frames after it show that no toggle follows.
        Assert.False(marker.ActiveSelf);
        host.Run(20, PlayerFixture.Step);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void StatusAdaptersHandOutTheWidgetsOwnMethods()
    {
        StatusBarUIController barAdapter = null!;
        StatusBlinkUIController blinkAdapter = null!;
        UIImage image = null!;
        SceneObject marker = null!;
        PlayerFixture.Load(s =>
        {
            var o = s.CreateObject("Status");
            image = o.AddComponent<UIImage>();
            var bar = o.AddComponent<FillBarUIController>(b => { b.fillImage = image; b.fillDirectly = true; });
            marker = s.CreateObject("Marker");
            var blinker = o.AddComponent<BlinkingUIController>(b => b.objectToBlink = marker);
            barAdapter = o.AddComponent<StatusBarUIController>(a => a.fillBarUIController = bar);
            blinkAdapter = o.AddComponent<StatusBlinkUIController>(a => a.blinkingUIController = blinker);
        });
        ParamIncludedVoidDelegate<float>? onValue = null;
        onValue += barAdapter.GetMethod();
        onValue(0.4f);
        Assert.Equal(0.4f, image.FillAmount);
        // GetMethod is called again here, and the removal still works because delegates are equal
        // when target and method are the same. Wrapping the method in a new lambda on each call
        // would break unsubscribing and leave the handler attached.
        onValue -= barAdapter.GetMethod();
        Assert.Null(onValue);

        // The returned method takes the blinking status; passing true shows the marker at once,
        // without a frame.
        blinkAdapter.GetMethod()(true);
        Assert.True(marker.ActiveSelf);
    }
}
