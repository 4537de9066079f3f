using Velvetine.Engine;

/// <summary>Sends named analytics events; designer-wired events (an area bought) call it with the event's name.</summary>
public class AnalyticsLogger : Component
{
    public void SendAnalyticsMessage(string message)
    {
        Log.Info($"Analitik olayı gönderildi: {message}");
        AnalyticsServices.For(Host).NamedEvents.LogEvent(message);
    }
}
