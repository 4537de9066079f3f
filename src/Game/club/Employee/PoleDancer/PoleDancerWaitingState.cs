/// <summary>The pole dancer's <see cref="DancerWaitingState{T}"/>.</summary>
public class PoleDancerWaitingState : DancerWaitingState<PoleDancerStateTypeSO>;
