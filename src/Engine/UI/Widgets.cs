using System.Globalization;
using System.Numerics;

namespace Velvetine.Engine;

/// <summary>A designer-wired event: listeners kept in order, invoked every time (with or without listeners).</summary>
public sealed class DesignerEvent : ICloneableForCopy
{
    private readonly List<(Component? target, string? method, Action? action)> listeners = new();

    // What an invoke walks: listeners added or removed meanwhile change the next invoke, not this one. Made again
    // at each change, with the wiring, so invoking allocates nothing.
    private (Component? target, string? method, Action? action)[] snapshot = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action action)
    {
        listeners.Add((null, null, action));
        snapshot = listeners.ToArray();
    }

    /// <summary>A persistent call of a method by name on a component; copies of templates call their own copy.</summary>
    public void AddListener(Component target, string method)
    {
        listeners.Add((target, method, null));
        snapshot = listeners.ToArray();
        _ = MethodCache.Find(target.GetType(), method); // bound now, with the wiring, not at the first call
    }

    public void RemoveListener(Action action)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            if (listeners[i].action != action) continue;
            listeners.RemoveAt(i);
            snapshot = listeners.ToArray();
            return;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = [];
    }

    public void Invoke()
    {
        foreach (var (target, method, action) in snapshot)
        {
            if (action != null) action();
            else if (target != null && target.Exists) MethodCache.Find(target.GetType(), method!)?.Invoke(target);
        }
    }

    public object CopyForTemplate(Func<object?, object?> map)
    {
        var copy = new DesignerEvent();
        foreach (var l in listeners)
        {
            // Code listeners belong to the running original; persistent calls follow the copy.
            if (l.target != null) copy.listeners.Add(((Component?)map(l.target), l.method, null));
        }
        copy.snapshot = copy.listeners.ToArray();
        return copy;
    }
}

/// <summary>A designer-wired event with one argument.</summary>
public sealed class DesignerEvent<T> : ICloneableForCopy
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = []; // as in DesignerEvent: remade at each change

    public void AddListener(Action<T> action)
    {
        listeners.Add(action);
        snapshot = listeners.ToArray();
    }

    public void RemoveListener(Action<T> action)
    {
        if (listeners.Remove(action)) snapshot = listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = [];
    }

    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in snapshot) l(value);
    }

    public object CopyForTemplate(Func<object?, object?> map) => new DesignerEvent<T>();
}

public enum CanvasSpace
{
    Screen,
    World,
}

/// <summary>Root of a group of UI elements, drawn on the screen or placed in the world above an object.</summary>
public sealed class Canvas : Component
{
    public CanvasSpace Space = CanvasSpace.World;

    /// <summary>World canvases: world units per UI unit.</summary>
    public float Scale = 0.01f;

    /// <summary>Screen canvases: the reference resolution the layout was made for.</summary>
    public Vector2 ReferenceSize = new(1280, 720);
}

/// <summary>Placement of a UI element inside its canvas (UI units, origin at the anchor).</summary>
public sealed class UIRect : Component
{
    /// <summary>0..1 in the parent rectangle (screen canvases); (0.5, 0.5) is the centre.</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 30);
}

public enum ImageFill
{
    Simple,
    Horizontal,
    Radial,
}

/// <summary>A UI image: a sprite name, a colour and a fill amount.</summary>
public sealed class UIImage : Component
{
    public string Sprite = "";
    public Color Color = Color.White;
    public ImageFill FillMethod = ImageFill.Simple;

    private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }
}

/// <summary>A text label with text and colour.</summary>
public sealed class TextLabel : Component
{
    private string text = "";
    private int number;
    private bool numberPending; // a number was set since the text was last made
    private bool textIsNumber;

    public string Text
    {
        get
        {
            if (numberPending)
            {
                text = NumberFormat.Length == 0
                    ? number.ToString(CultureInfo.InvariantCulture)
                    : string.Format(CultureInfo.InvariantCulture, NumberFormat, number);
                numberPending = false;
                textIsNumber = true;
            }
            return text;
        }
        set
        {
            text = value;
            numberPending = false;
            textIsNumber = false;
        }
    }

    /// <summary>
    /// Shows a whole number. Counters change every frame while money flows; the text is made only when read (by the
    /// drawing layer, once per change), so a game without a window never formats them.
    /// </summary>
    public void SetNumber(int value)
    {
        if (textIsNumber && !numberPending && value == number) return;
        number = value;
        numberPending = true;
    }

    /// <summary>A composite format for numbers set with <see cref="SetNumber"/>, such as "UNLOCK ${0:N0}"; empty shows the bare number.</summary>
    public string NumberFormat = "";

    public Color Color = Color.White;
    public float FontSize = 24f;
}

/// <summary>A button: clicks raise <see cref="OnClick"/>. The desktop layer calls <see cref="Click"/>.</summary>
public sealed class UIButton : Component
{
    public DesignerEvent OnClick = new();
    public bool Interactable = true;

    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}

/// <summary>A panel: a coloured rectangle that groups elements.</summary>
public sealed class UIPanel : Component
{
    public Color Color = new(20, 10, 30, 220);
}

/// <summary>
/// The on-screen stick: two axes from −1 to 1. The desktop layer sets them from touch, mouse, keys or a gamepad;
/// anything else (NaN, infinities, out-of-range values, a vector longer than 1) is cleaned up here.
/// </summary>
public sealed class Joystick : Component
{
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    /// <summary>Where the stick was pressed and where the finger is now, in screen pixels, for drawing.</summary>
    public Vector2 Origin { get; set; }
    public Vector2 Handle { get; set; }
    public bool Held { get; set; }

    public void SetAxes(float horizontal, float vertical)
    {
        float h = Clean(horizontal), v = Clean(vertical);
        float len = MathF.Sqrt(h * h + v * v);
        if (len > 1f)
        {
            h /= len;
            v /= len;
        }
        Horizontal = h;
        Vertical = v;
    }

    public void Release()
    {
        Horizontal = 0f;
        Vertical = 0f;
        Held = false;
    }

    private static float Clean(float x) => float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
}

/// <summary>A camera: the drawing layer looks through the first enabled one.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 50f;
    public Color Background = new(12, 6, 20);
}

/// <summary>A light for the drawing layer.</summary>
public sealed class LightSource : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
}
