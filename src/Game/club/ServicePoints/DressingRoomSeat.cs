using Velvetine.Engine;

public class DressingRoomSeat : Component
{
    /// <summary>Designer's mark on the seat; the dancers walk to the seat's own position.</summary>
    public Transform? pos;

    /// <summary>False while a dancer holds the seat.</summary>
    public bool isEmpty = true;
}
