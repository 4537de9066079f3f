/// <summary>The pole dancer's <see cref="DancerTransportState{T}"/>.</summary>
public class PoleDancerTransportState : DancerTransportState<PoleDancerStateTypeSO>;
