namespace Velvetine.Engine.Platform;

/// <summary>Free space on the disk of a folder, for writers that leave room for the save.</summary>
public static class DiskSpace
{
    /// <summary>Bytes free for this user on the disk holding <paramref name="folder"/>, or null when that cannot be told.</summary>
    public static long? FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
