using System.Globalization;

namespace Quarnwell.Save;

/// <summary>
/// How often progress is saved while playing, beyond the saves at loss of focus. The environment can ask for a
/// shorter period, which crash tests use to have a save under way at almost any moment.
/// </summary>
public static class SaveCadence
{
    /// <summary>Seconds of play between two saves, for example "0.25"; unset, zero or bad values are ignored.</summary>
    public const string EnvironmentVariable = "VELVETINE_SAVE_EVERY";

    /// <summary>The period the environment asks for, or null.</summary>
    public static double? FromEnvironment() => Parse(Environment.GetEnvironmentVariable(EnvironmentVariable));

    internal static double? Parse(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
        && seconds > 0 && double.IsFinite(seconds) ? seconds : null;
}
