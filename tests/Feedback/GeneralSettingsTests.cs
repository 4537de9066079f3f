/*
 * Drives the settings holder and its panel controller through a real host and checks flags,
 * events, icons and lifetime together. Build makes the scene for nearly all tests: a hidden panel
 * and window with three icons, plus the holder with its starting data. Tests then call the holder
 * directly, or press the controller's trigger methods, which stop reaching the holder once the
 * panel is closed. xUnit constructs the class anew for each test case, so the fixture's host and
 * temporary folder are not shared between cases. Tests about duplicate holders must step a frame
 * before they look at the result.
 */
using Velvetine.Engine;

namespace Velvetine.Tests.Feedback;

public class GeneralSettingsTests : IDisposable
{
    private readonly FeedbackFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Collects what Build creates. Without a controller, only Settings is filled, so such a test
    /// must not touch the other fields.
    /// </summary>
    private sealed class Panel
    {
        public GeneralSettings Settings = null!;
        public GeneralSettingsController Controller = null!;
        public SceneObject Window = null!;
        public UIImage SoundIcon = null!, VibrationIcon = null!, AdIcon = null!;
    }

    /// <summary>
    /// Builds one status icon, with the image on the same object as the component that drives it. A
    /// null or empty open or close name gives that state no sprite.
    /// </summary>
    private static SettingsSituations Icon(Scene s, string name, Transform parent, out UIImage image, string? open = "on", string? close = "off")
    {
        var o = s.CreateObject(name, parent);
        var img = o.AddComponent<UIImage>();
        // A lambda cannot capture an out parameter, so the configure callback below uses the local
        // and the caller gets the same image here.
        image = img;
        return o.AddComponent<SettingsSituations>(i =>
        {
            i.sourceImage = img;
            i.openImage = open;
            i.closeImage = close;
        });
    }

    /// <summary>
    /// The controller is built before the holder because the holder receives it while being
    /// configured. The extra objects come last, so a second holder added through them finds the
    /// first already there. The tests read the returned fields straight away, which relies on the
    /// scene callback having run before Load returns.
    /// </summary>
    private Panel Build(GeneralSettingsSaveData start, bool withController = true, Action<Scene>? more = null)
    {
        var p = new Panel();
        fx.Load(s =>
        {
            GeneralSettingsController? controller = null;
            if (withController)
            {
                var panelObj = s.CreateObject("SettingsUI");
                // Panel and window both start inactive, so a test that later sees them active
                // knows the settings code did it.
                panelObj.SetActive(false);
                var window = s.CreateObject("Window", panelObj.Transform);
                window.SetActive(false);
                p.Window = window;
                controller = panelObj.AddComponent<GeneralSettingsController>(c =>
                {
                    // Passing the icon fields as out arguments works because they are fields;
                    // properties could not be passed this way.
                    c.soundStatusControllers = [Icon(s, "Sound", window.Transform, out p.SoundIcon)];
                    c.vibrationStatusControllers = [Icon(s, "Vibration", window.Transform, out p.VibrationIcon)];
                    c.adStatusControllers = [Icon(s, "Ad", window.Transform, out p.AdIcon)];
                    c.SettingsPanel = window;
                });
                p.Controller = controller;
            }
            p.Settings = s.CreateObject("Settings").AddComponent<GeneralSettings>(g =>
            {
                g.settingsData = start;
                g.currentController = controller;
            });
            more?.Invoke(s);
        });
        return p;
    }

    [Fact]
    public void TogglesFireAfterTheFlagIsSetAndFlipBack()
    {
        // Sound goes true, false, true over two triggers, vibration goes true to false, and ad
        // goes false to true, so both directions are covered.
        var p = Build(new GeneralSettingsSaveData(true, true, false));
        var seen = new List<string>();
        p.Settings.onSoundUpdated += v => seen.Add($"sound:{v}:{p.Settings.Sound}");
        p.Settings.onVibrationUpdated += v => seen.Add($"vibration:{v}:{p.Settings.Vibration}");
        p.Settings.onAdUpdated += v => seen.Add($"ad:{v}:{p.Settings.Ad}");

        p.Settings.TriggerSound();
        p.Settings.TriggerSound();
        p.Settings.TriggerVibration();
        p.Settings.TriggerAd();

        // Each event carries the new value and the flag already holds it.
        Assert.Equal(new[] { "sound:False:False", "sound:True:True", "vibration:False:False", "ad:True:True" }, seen);
        Assert.True(p.Settings.Sound);
        Assert.False(p.Settings.Vibration);
        Assert.True(p.Settings.Ad);
    }

    [Theory]
    [InlineData("OpenSound", true)]
    [InlineData("CloseSound", false)]
    public void OpenAndCloseFireEvenWhenTheFlagAlreadyHasThatValue(string operation, bool value)
    {
        // The starting flag equals the value the operation sets, so an implementation that skipped
        // unchanged values would leave the list empty.
        var p = Build(new GeneralSettingsSaveData(value, true, true));
        var seen = new List<bool>();
        p.Settings.onSoundUpdated += seen.Add;
        // The method is found by its name at run time, so renaming OpenSound or CloseSound breaks
        // this test when it runs, not when it compiles.
        typeof(GeneralSettings).GetMethod(operation)!.Invoke(p.Settings, null);
        Assert.Equal(new[] { value }, seen);
        Assert.Equal(value, p.Settings.Sound);
        // And the panel was redrawn (which also shows it).
        Assert.True(p.Window.ActiveSelf);
    }

    [Fact]
    public void OpenUiShowsThePanelWithTheCurrentFlags()
    {
        var p = Build(new GeneralSettingsSaveData(true, false, true));
        Assert.False(p.Controller.SceneObject.ActiveSelf);
        p.Settings.OpenUI();
        Assert.True(p.Controller.SceneObject.ActiveSelf);
        Assert.True(p.Window.ActiveSelf);
        Assert.Equal("on", p.SoundIcon.Sprite);
        Assert.Equal("off", p.VibrationIcon.Sprite);
        Assert.Equal("on", p.AdIcon.Sprite);

        // A button press: controller → holder → flag flips → icons follow → event.
        var seen = new List<bool>();
        p.Settings.onVibrationUpdated += v =>
        {
            seen.Add(v);
            Assert.Equal("on", p.VibrationIcon.Sprite); // redrawn before the event
        };
        p.Controller.TriggerVibration();
        // This also proves that the handler ran; otherwise its icon check would have been skipped
        // unnoticed.
        Assert.Equal(new[] { true }, seen);
        Assert.True(p.Settings.Vibration);
    }

    [Fact]
    public void ReopeningLeavesOneSubscriptionButADoubleOpenFlipsTwice()
    {
        // Open, close, open leaves one subscription, so a press takes the flag from true to false
        // and fires once. The further open adds a second, so the next press goes false, true,
        // false and fires twice, for a total of three.
        var p = Build(new GeneralSettingsSaveData(true, true, true));
        p.Settings.OpenUI();
        p.Settings.CloseUI();
        Assert.False(p.Window.ActiveSelf);
        p.Settings.OpenUI();
        int fired = 0;
        p.Settings.onSoundUpdated += _ => fired++;
        p.Controller.TriggerSound();
        Assert.False(p.Settings.Sound);
        Assert.Equal(1, fired);

        // Opened again without closing: each press now flips the flag twice, so nothing visibly changes.
        p.Settings.OpenUI();
        p.Controller.TriggerSound();
        Assert.False(p.Settings.Sound);
        Assert.Equal(3, fired);
    }

    [Fact]
    public void ClosedPanelButtonsReachNobody()
    {
        var p = Build(new GeneralSettingsSaveData(true, true, true));
        p.Settings.OpenUI();
        p.Settings.CloseUI();
        p.Controller.TriggerSound();
        p.Controller.TriggerVibration();
        p.Controller.TriggerAd();
        // Every flag started true and each button was pressed once, so a single press that got
        // through would show as a false here.
        Assert.Equal(new GeneralSettingsSaveData(true, true, true), p.Settings.settingsData);
    }

    [Fact]
    public void WithoutAControllerTogglesStillWork()
    {
        // With no controller the flag still flips from false to true and the event fires; opening
        // the panel logs a message instead of throwing.
        var p = Build(new GeneralSettingsSaveData(false, true, true), withController: false);
        var seen = new List<bool>();
        p.Settings.onSoundUpdated += seen.Add;
        p.Settings.TriggerSound();
        p.Settings.OpenUI();
        Assert.Equal(new[] { true }, seen);
        Assert.True(p.Settings.Sound);
        Assert.True(fx.Host.Log.Contains("GeneralSettings: no settings panel to open."));
    }

    /// <summary>
    /// The status picks which sprite counts: with status false and no close sprite the icon is
    /// hidden even though an open sprite exists. Null and the empty string are treated alike.
    /// </summary>
    [Theory]
    [InlineData("on", "off", true, true)]
    [InlineData("on", "off", false, true)]
    [InlineData("on", null, false, false)]
    [InlineData("on", "", false, false)]
    [InlineData(null, "off", true, false)]
    public void AnIconWithoutASpriteIsHidden(string? open, string? close, bool status, bool shown)
    {
        SettingsSituations icon = null!;
        UIImage image = null!;
        fx.Load(s =>
        {
            var root = s.CreateObject("Root");
            icon = Icon(s, "Icon", root.Transform, out image, open, close);
        });
        icon.SetStatus(status);
        Assert.Equal(shown, image.SceneObject.ActiveSelf);
        // A hidden icon's sprite is left unchecked, so nothing may be concluded about its value.
        if (shown) Assert.Equal(status ? open : close, image.Sprite);
    }

    [Fact]
    public void CaptureAndRestoreRoundTripWithoutEventsOrRedraw()
    {
        var p = Build(new GeneralSettingsSaveData(true, true, true));
        int fired = 0;
        p.Settings.onSoundUpdated += _ => fired++;
        object captured = p.Settings.CaptureState();
        Assert.Equal(new GeneralSettingsSaveData(true, true, true), Assert.IsType<GeneralSettingsSaveData>(captured));

        p.Settings.RestoreState(new GeneralSettingsSaveData(false, true, false));
        // A null state is ignored: the values restored one line earlier are still there
        // afterwards.
        p.Settings.RestoreState(null!);
        Assert.Equal(new GeneralSettingsSaveData(false, true, false), p.Settings.settingsData);
        Assert.Equal(0, fired);
        // Checked before the trigger below, because a redraw also shows the window.
        Assert.False(p.Window.ActiveSelf);

        // A boxed copy: later toggles do not change what was captured.
        p.Settings.TriggerAd();
        Assert.Equal(new GeneralSettingsSaveData(true, true, true), (GeneralSettingsSaveData)captured);

        // The icons show the restored values when the panel opens.
        p.Settings.OpenUI();
        Assert.Equal("off", p.SoundIcon.Sprite);
        // A state of the wrong type is not ignored as null is; the cast fails and the exception
        // reaches the caller.
        Assert.Throws<InvalidCastException>(() => p.Settings.RestoreState(5));
    }

    [Fact]
    public void ASecondHolderInTheSameSceneRemovesItself()
    {
        GeneralSettings second = null!;
        var p = Build(new GeneralSettingsSaveData(true, true, true), more: s =>
            second = s.CreateObject("Settings2").AddComponent<GeneralSettings>(g => g.settingsData = new GeneralSettingsSaveData(false, false, false)));
        // The duplicate's removal is checked after a full frame.
        fx.Host.Step(1 / 60f);
        Assert.False(second.SceneObject.Exists);
        Assert.Same(p.Settings, GeneralSettings.Instance);
        // The second holder was given false for sound, so true shows whose data is in use.
        Assert.True(GeneralSettings.Instance!.Sound);
    }

    [Fact]
    public void TheHolderSurvivesASceneReloadAndTheNewCopyGoes()
    {
        var p = Build(new GeneralSettingsSaveData(true, true, true));
        // Makes the surviving holder differ from the new copy, which starts with sound on; the
        // later check for false can then tell them apart.
        p.Settings.CloseSound();
        fx.Host.Step(1 / 60f);

        GeneralSettings fresh = null!;
        fx.Host.LoadScene(0, "again", s =>
            fresh = s.CreateObject("Settings").AddComponent<GeneralSettings>(g => g.settingsData = new GeneralSettingsSaveData(true, true, true)));
        fx.Host.Step(1 / 60f);

        Assert.False(fresh.SceneObject.Exists);
        Assert.True(p.Settings.Exists);
        Assert.Same(p.Settings, GeneralSettings.Instance);
        Assert.False(GeneralSettings.Instance!.Sound);
        // Its panel went with the old scene: toggling draws nothing and does not fail.
        p.Settings.TriggerSound();
        Assert.True(p.Settings.Sound);
        Assert.Equal(0, fx.Host.ExceptionCount);
    }

    [Fact]
    public void EachGameHasItsOwnHolder()
    {
        var p = Build(new GeneralSettingsSaveData(true, true, true));
        using var other = new FeedbackFixture();
        GeneralSettings second = null!;
        other.Load(s => second = s.CreateObject("Settings").AddComponent<GeneralSettings>());
        // Gives the second holder the frame in which a duplicate would be removed, so its survival
        // means something.
        other.Host.Step(1 / 60f);
        Assert.True(second.Exists);
        // The static look-up answers for the host that is currently entered, so both checks run
        // inside their own host.
        other.Within(() => Assert.Same(second, GeneralSettings.Instance));
        fx.Within(() => Assert.Same(p.Settings, GeneralSettings.Instance));
    }
}
