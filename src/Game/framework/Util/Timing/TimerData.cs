namespace Quarnwell.Util.Timing;

/// <summary>
/// A progress report: seconds elapsed (or filled) and the fraction of the whole. A timer refills its one report for
/// each change, so a listener reads the values when told and keeps them, not the report.
/// </summary>
public class TimerData
{
    public float time;
    public float timePercent;

    public TimerData(float time, float timePercent)
    {
        this.time = time;
        this.timePercent = timePercent;
    }

    internal TimerData Set(float time, float timePercent)
    {
        this.time = time;
        this.timePercent = timePercent;
        return this;
    }
}
