namespace Velvetine.Engine.Platform;

/// <summary>Free space on the disk of a folder, for writers that leave room for the save.</summary>
public static class DiskSpace
{
    /// <summary>Bytes free for this user on the disk holding <paramref name="folder"/>, or null when that cannot be told.</summary>
    public static long? FreeBytes(string folder)
    {
        try
        {
            // Unix asks the file system of the folder itself; Windows knows drives by their root only.
            string full = Path.GetFullPath(folder);
            return new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(full) ?? full : full).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
