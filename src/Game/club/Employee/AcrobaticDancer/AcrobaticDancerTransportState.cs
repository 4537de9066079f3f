/// <summary>The acrobat's <see cref="DancerTransportState{T}"/>.</summary>
public class AcrobaticDancerTransportState : DancerTransportState<AcrobaticDancerStateTypeSO>;
