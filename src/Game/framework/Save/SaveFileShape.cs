namespace Quarnwell.Save;

/// <summary>
/// The names the binary serialiser writes for the few types a save file holds, and the limits a file must keep.
/// </summary>
internal static class SaveFileShape
{
    // The serialiser names core types after the old framework library, whichever runtime wrote the file.
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string StringArgument = "[System.String, " + CoreLibrary + "]";
    private const string ObjectArgument = "[System.Object, " + CoreLibrary + "]";

    public const string DictionaryDefinition = "System.Collections.Generic.Dictionary`2";
    public const string ComparerDefinition = "System.Collections.Generic.GenericEqualityComparer`1";
    public const string PairDefinition = "System.Collections.Generic.KeyValuePair`2";
    public const string StringTypeName = "System.String";
    public const string ObjectTypeName = "System.Object";
    public const string SettingsTypeName = nameof(GeneralSettingsSaveData);

    public const string DictionaryTypeName = DictionaryDefinition + "[" + StringArgument + "," + ObjectArgument + "]";
    public const string ComparerTypeName = ComparerDefinition + "[" + StringArgument + "]";
    public const string PairTypeName = PairDefinition + "[" + StringArgument + "," + ObjectArgument + "]";
    public const string PairArrayTypeName = PairTypeName + "[]";

    public const string VersionMember = "Version";
    public const string ComparerMember = "Comparer";
    public const string HashSizeMember = "HashSize";
    public const string PairsMember = "KeyValuePairs";
    public const string KeyMember = "key";
    public const string ValueMember = "value";
    public const string SoundMember = nameof(GeneralSettingsSaveData.soundStatus);
    public const string VibrationMember = nameof(GeneralSettingsSaveData.vibrationStatus);
    public const string AdMember = nameof(GeneralSettingsSaveData.adStatus);
}
