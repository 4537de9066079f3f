using Velvetine.Engine;

/// <summary>
/// One dance area's seats, the customers waiting for its next show, the dancer on its stage and the show's end.
/// Seats are claimed lowest index first and all freed together when a show ends.
/// </summary>
public class DancerAreaManager : Component
{
    private DancerArea? dancerArea;

    /// <summary>The seats in seat order; a customer walks to the seat's position.</summary>
    public List<SceneObject> customerSeats = new();

    /// <summary>One flag per seat, true while taken.</summary>
    public List<bool> seatsAvaliableSituations = new();

    /// <summary>Customers that chose this area for its next show, in the order they took their seats.</summary>
    public List<SceneObject> registeredCustomers = new();

    /// <summary>The spawner woken when the area empties; the scene's when unset.</summary>
    public CustomerSpawner? customerSpawner;

    /// <summary>The dancer performing now; the stage sets it, the show's end clears it.</summary>
    public SceneObject? currentDancer;

    public AreaMoneyBox? moneyBox;

    /// <summary>Bills each leaving customer of this area throws.</summary>
    public int moneyMultiplier;

    public bool EmptySeatSit => ItHasEmptySeat();

    protected override void OnCreate()
    {
        dancerArea = GetComponent<DancerArea>();
        for (int i = 0; i < customerSeats.Count; i++) seatsAvaliableSituations.Add(false);
    }

    public bool ItHasEmptySeat()
    {
        foreach (bool taken in seatsAvaliableSituations)
        {
            if (!taken) return true;
        }
        return false;
    }

    /// <summary>Claims the first free seat.</summary>
    public SceneObject? CustomerAvailableSeat()
    {
        for (int i = 0; i < seatsAvaliableSituations.Count; i++)
        {
            if (seatsAvaliableSituations[i]) continue;
            seatsAvaliableSituations[i] = true;
            return customerSeats[i];
        }
        Log.Info("NULL!");
        return null;
    }

    public void RegisterCustomer(SceneObject customer) => registeredCustomers.Add(customer);

    public void SetCurrentWorkerEmployee(SceneObject employee) => currentDancer = employee;

    public void SetShowStart(float doneTime)
    {
        foreach (var customer in registeredCustomers.ToArray())
        {
            customer.GetComponent<ICarriableCustomer>()?.Enjoying();
        }
        // Without an audience there is no end to wait for; the stage never starts such a show.
        if (registeredCustomers.Count > 0) Invoke(nameof(SetShowDone), doneTime);
    }

    public void SetShowDone()
    {
        dancerArea?.finishParticle?.Play();
        currentDancer = null;
        var leaving = registeredCustomers.ToArray();
        for (int i = 0; i < leaving.Length; i++)
        {
            leaving[i].GetComponent<ICarriableCustomer>()?.EnjoyDone();
            // An audience without a seat (the streamer's online viewers) makes the list longer than the seats.
            if (i < seatsAvaliableSituations.Count) seatsAvaliableSituations[i] = false;
        }
        registeredCustomers.Clear();
        var spawner = customerSpawner ?? Scene.FindObjectOfType<CustomerSpawner>();
        if (spawner != null) spawner.isAvaliableToSpawn = true;
    }
}
