using System.Globalization;

namespace Velvetine.Engine;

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
