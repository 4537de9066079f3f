// Stand-in until the real record lands; delete at merge.
[Serializable]
public struct GeneralSettingsSaveData
{
    public bool soundStatus;
    public bool vibrationStatus;
    public bool adStatus;

    public GeneralSettingsSaveData(bool soundStatus, bool vibrationStatus, bool adStatus)
    {
        this.soundStatus = soundStatus;
        this.vibrationStatus = vibrationStatus;
        this.adStatus = adStatus;
    }
}
