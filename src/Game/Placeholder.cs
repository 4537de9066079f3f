/// <summary>
/// Declares one empty static class that holds no state or behaviour.
/// </summary>
internal static class GamePlaceholder { }
