using System;
using System.Diagnostics.CodeAnalysis;

/// <summary>
/// The three settings flags: both the live settings and what the save file keeps.
/// </summary>
/// <remarks>
/// Field names and order are part of the save file; renaming one makes older files unreadable.
/// </remarks>
[Serializable]
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The club game's types live in the global namespace.")]
public struct GeneralSettingsSaveData : IEquatable<GeneralSettingsSaveData>
{
    public bool soundStatus;
    public bool vibrationStatus;
    public bool adStatus;

    public GeneralSettingsSaveData(bool soundStatus, bool vibrationStatus, bool adStatus)
    {
        this.soundStatus = soundStatus;
        this.vibrationStatus = vibrationStatus;
        this.adStatus = adStatus;
    }

    public readonly bool Equals(GeneralSettingsSaveData other) =>
        soundStatus == other.soundStatus && vibrationStatus == other.vibrationStatus && adStatus == other.adStatus;

    public override readonly bool Equals(object? obj) => obj is GeneralSettingsSaveData other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(soundStatus, vibrationStatus, adStatus);

    public override readonly string ToString() =>
        $"(sound {soundStatus}, vibration {vibrationStatus}, ad {adStatus})";

    public static bool operator ==(GeneralSettingsSaveData left, GeneralSettingsSaveData right) => left.Equals(right);

    public static bool operator !=(GeneralSettingsSaveData left, GeneralSettingsSaveData right) => !left.Equals(right);
}
