/// <summary>The private dancer's <see cref="DancerWaitingState{T}"/>.</summary>
public class PrivateDancerWaitingState : DancerWaitingState<PrivateDancerStateTypeSO>;
