/// <summary>The streamer's <see cref="DancerTransportState{T}"/>.</summary>
public class StreamerTransportState : DancerTransportState<StreamerStateTypeSO>;
