using Velvetine.Engine;

/// <summary>Where dancers dress after a show. The last seat is shared: it is handed out even when taken.</summary>
public class DressingRoom : Component
{
    public List<DressingRoomSeat> availableSeats = new();

    public DressingRoomSeat GetAvaliableSeat()
    {
        for (int i = 0; i < availableSeats.Count - 1; i++)
        {
            var seat = availableSeats[i];
            if (!seat.isEmpty) continue;
            seat.isEmpty = false;
            return seat;
        }
        return availableSeats[^1];
    }
}
