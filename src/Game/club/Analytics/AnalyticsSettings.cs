/// <summary>
/// Keys a networked analytics client would need. They come from the environment, never from the code or the scene,
/// and are never logged or written: <see cref="ToString"/> hides them.
/// </summary>
public sealed class AnalyticsSettings
{
    public const string GameKeyVariable = "VELVETINE_ANALYTICS_GAME_KEY";
    public const string SecretKeyVariable = "VELVETINE_ANALYTICS_SECRET_KEY";

    public AnalyticsSettings(string? gameKey, string? secretKey)
    {
        GameKey = string.IsNullOrWhiteSpace(gameKey) ? null : gameKey;
        SecretKey = string.IsNullOrWhiteSpace(secretKey) ? null : secretKey;
    }

    public string? GameKey { get; }
    public string? SecretKey { get; }
    public bool IsConfigured => GameKey != null && SecretKey != null;

    public static AnalyticsSettings FromEnvironment() =>
        new(Environment.GetEnvironmentVariable(GameKeyVariable), Environment.GetEnvironmentVariable(SecretKeyVariable));

    public override string ToString() => $"AnalyticsSettings(configured: {(IsConfigured ? "yes" : "no")})";
}
