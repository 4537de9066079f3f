/// <summary>The acrobat's <see cref="DancerWaitingState{T}"/>.</summary>
public class AcrobaticDancerWaitingState : DancerWaitingState<AcrobaticDancerStateTypeSO>;
