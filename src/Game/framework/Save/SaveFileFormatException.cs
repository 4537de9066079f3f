namespace Quarnwell.Save;

/// <summary>
/// A save file that is not a save file of this game: truncated, foreign, hostile or of another shape.
/// </summary>
public sealed class SaveFileFormatException : Exception
{
    public SaveFileFormatException()
        : base("The save file is not in the expected format.")
    {
    }

    public SaveFileFormatException(string message)
        : base(message)
    {
    }

    public SaveFileFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
