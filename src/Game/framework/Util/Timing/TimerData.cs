namespace Quarnwell.Util.Timing;

/// <summary>A progress report: seconds elapsed (or filled) and the fraction of the whole.</summary>
public class TimerData
{
    public float time;
    public float timePercent;

    public TimerData(float time, float timePercent)
    {
        this.time = time;
        this.timePercent = timePercent;
    }
}
