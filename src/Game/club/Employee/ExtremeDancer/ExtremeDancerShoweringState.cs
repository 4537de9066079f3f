/// <summary>The extreme dancer's <see cref="DancerShoweringState{T}"/>.</summary>
public class ExtremeDancerShoweringState : DancerShoweringState<ExtremeDancersStateTypeSO>;
