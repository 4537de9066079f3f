/// <summary>Lets zones and purchases ask whether the player is walking.</summary>
public interface IMover
{
    bool AmIMoving { get; }
}
