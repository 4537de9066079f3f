using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>A line of text on the screen for a few seconds: the banner when an area opens, a short hint when a pick-up is refused.</summary>
public sealed class ScreenNotice : Component
{
    public SceneObject? root;
    public TextLabel? label;
    public float seconds = 2.5f;

    [RuntimeOnly] private float left;

    public bool Showing => left > 0f;

    protected override void OnStart() => root?.SetActive(false);

    public void Show(string text)
    {
        if (label == null || root == null) return;
        label.Text = text;
        left = seconds;
        root.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (left <= 0f) return;
        left -= Time.DeltaTime;
        if (left <= 0f) root?.SetActive(false);
    }
}

/// <summary>Shows its area's "OPEN" banner when the area is bought (not when a saved one is restored).</summary>
public sealed class AreaOpenBanner : Component
{
    public ScreenNotice? notice;
    public string text = "";

    public void Show() => notice?.Show(text);
}
