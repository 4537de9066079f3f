/// <summary>Where a design tool would offer to create the asset, and its default file name. Nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetMenuAttribute : Attribute
{
    public AssetMenuAttribute(string menuName, string fileName)
    {
        MenuName = menuName;
        FileName = fileName;
    }

    public string MenuName { get; }
    public string FileName { get; }
}
