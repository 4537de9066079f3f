/// <summary>The extreme dancer's <see cref="DancerTransportState{T}"/>.</summary>
public class ExtremeDancerTransportState : DancerTransportState<ExtremeDancersStateTypeSO>;
