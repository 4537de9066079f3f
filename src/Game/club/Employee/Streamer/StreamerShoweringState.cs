/// <summary>The streamer's <see cref="DancerShoweringState{T}"/>.</summary>
public class StreamerShoweringState : DancerShoweringState<StreamerStateTypeSO>;
