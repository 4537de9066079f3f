/// <summary>The acrobat's <see cref="DancerShoweringState{T}"/>.</summary>
public class AcrobaticDancerShoweringState : DancerShoweringState<AcrobaticDancerStateTypeSO>;
