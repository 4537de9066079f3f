/// <summary>The extreme dancer's waiting: unlike the others she walks to her bench even when already on it.</summary>
public class ExtremeDancerWaitingState : DancerWaitingState<ExtremeDancersStateTypeSO>
{
    protected override bool WalksWhenOnBench => true;
}
