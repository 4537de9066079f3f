using System.Numerics;
using Quarnwell.Save;
using Velvetine.Engine;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The settings panel's volume sliders, the music loop, the Quit button, and the pause while the panel is shown.
/// The levels sit on an object of their own that is always active, so they are restored and applied at start
/// even while the panel is closed.
/// </summary>
public sealed partial class ClubSceneBuilder
{
    private void BuildSettingsExtras(SceneObject panel)
    {
        panel.AddComponent<PauseWhileShown>(p => p.hideWhileShown = guidanceCanvas.SceneObject);
        var levels = Obj("Audio levels");
        VolumeRow(panel.Transform, levels, "MASTER", AudioLevel.Channel.Master, 210f, AudioLevel.Steps);
        VolumeRow(panel.Transform, levels, "EFFECTS", AudioLevel.Channel.Effects, 144f, AudioLevel.Steps);
        VolumeRow(panel.Transform, levels, "MUSIC", AudioLevel.Channel.Music, 78f, T.MusicStartLevel);

        var music = Obj("Music");
        var source = music.AddComponent<AudioSource>(a =>
        {
            a.Clip = MusicClips.Loop();
            a.Loop = true;
            a.Music = true;
            a.Volume = T.MusicVolume;
        });
        music.AddComponent<MusicLoop>(m => m.source = source);

        var quit = ScreenRect("Settings quit", panel.Transform, new Vector2(0.5f, 0f), new Vector2(-130f, 52f), new Vector2(200f, 56f));
        quit.AddComponent<UIPanel>(p => p.Color = new Color(120, 30, 50, 235));
        quit.AddComponent<TextLabel>(t =>
        {
            t.Text = "SAVE & QUIT";
            t.FontSize = 24f;
            t.Color = Color.White;
        });
        var quitter = quit.AddComponent<QuitButton>(q => q.savingWrapper = savingWrapper);
        quit.AddComponent<UIButton>().OnClick.AddListener(quitter, nameof(QuitButton.Quit));
    }

    /// <summary>A label, a minus button, the level's bar (pressed or dragged to set it), a plus button and the level in per cent.</summary>
    private void VolumeRow(Transform panel, SceneObject levels, string name, AudioLevel.Channel channel, float y, int start)
    {
        var label = ScreenRect(name + " label", panel, new Vector2(0.5f, 0.5f), new Vector2(-175f, y), new Vector2(200f, 50f));
        label.AddComponent<TextLabel>(t =>
        {
            t.Text = name;
            t.FontSize = 28f;
            t.Color = Color.White;
        });
        var barObj = ScreenRect(name + " bar", panel, new Vector2(0.5f, 0.5f), new Vector2(80f, y), new Vector2(150f, 28f));
        var bar = barObj.AddComponent<UIImage>(i =>
        {
            i.FillMethod = ImageFill.Horizontal;
            i.Color = T.BarNeon;
        });
        var value = ScreenRect(name + " value", panel, new Vector2(0.5f, 0.5f), new Vector2(268f, y), new Vector2(70f, 40f)).AddComponent<TextLabel>(t =>
        {
            t.FontSize = 22f;
            t.Color = new Color(220, 210, 235);
            t.NumberFormat = "{0}%";
        });
        var holder = Obj(name + " level", levels.Transform);
        holder.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.Volume(channel));
        var level = holder.AddComponent<AudioLevel>(l =>
        {
            l.channel = channel;
            l.level = start;
            l.bar = bar;
            l.valueText = value;
        });
        // The bar is a slider too: a press on it, held and moved, sets the level.
        barObj.AddComponent<UIButton>();
        barObj.AddComponent<UIDrag>().OnDrag.AddListener(level.SetFraction);
        StepButton(panel, name + " down", "-", new Vector2(-35f, y), level, nameof(AudioLevel.Down));
        StepButton(panel, name + " up", "+", new Vector2(195f, y), level, nameof(AudioLevel.Up));
    }

    private void StepButton(Transform panel, string name, string text, Vector2 at, AudioLevel level, string method)
    {
        var o = ScreenRect(name, panel, new Vector2(0.5f, 0.5f), at, new Vector2(56f, 50f));
        o.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = 34f;
            t.Color = Color.White;
        });
        o.AddComponent<UIButton>().OnClick.AddListener(level, method);
    }
}
