/// <summary>The streamer's <see cref="DancerWaitingState{T}"/>.</summary>
public class StreamerWaitingState : DancerWaitingState<StreamerStateTypeSO>;
