/// <summary>The pole dancer's <see cref="DancerShoweringState{T}"/>.</summary>
public class PoleDancerShoweringState : DancerShoweringState<PoleDancerStateTypeSO>;
