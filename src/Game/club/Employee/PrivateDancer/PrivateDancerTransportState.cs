/// <summary>The private dancer's <see cref="DancerTransportState{T}"/>.</summary>
public class PrivateDancerTransportState : DancerTransportState<PrivateDancerStateTypeSO>;
