/// <summary>The status of a progression event.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The progression analytics service: initialised once, then told where the player is.</summary>
public interface IProgressionAnalytics
{
    void Initialize();

    void AddProgressionEvent(ProgressionStatus status, string progression);
}

/// <summary>The named-events analytics service.</summary>
public interface INamedEventAnalytics
{
    void LogEvent(string eventName);
}
