/// <summary>The private dancer's <see cref="DancerShoweringState{T}"/>.</summary>
public class PrivateDancerShoweringState : DancerShoweringState<PrivateDancerStateTypeSO>;
