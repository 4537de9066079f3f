namespace Velvetine.Engine;

/// <summary>
/// A game entry whose design values can be set by name before its scenes are built, so one build can play several
/// tunings side by side (the desktop's --tuning and its balance lab).
/// </summary>
public interface ITunableGame
{
    /// <summary>
    /// Sets the values named in a JSON object; nothing is set unless all of them are good. Throws
    /// <see cref="TuningException"/> naming the value that is not. Disposing the result puts the previous values back.
    /// </summary>
    IDisposable ApplyTuning(string json);
}

/// <summary>A tuning that cannot be used as it stands; the message says which value and why.</summary>
public sealed class TuningException(string message) : Exception(message);
