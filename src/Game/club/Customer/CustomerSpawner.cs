using System.Collections;
using System.Numerics;
using Velvetine.Engine;

/// <summary>Creates a customer at the entrance every few seconds while spawning is allowed.</summary>
public class CustomerSpawner : Component
{
    public Transform customerSpawnPos = null!;

    public List<SceneObject> customerList = new();

    /// <summary>Seconds between spawn attempts.</summary>
    public float spawnFrequent;

    /// <summary>Whether an attempt creates a customer; the cycle runs either way.</summary>
    public bool isAvaliableToSpawn = true;

    protected override void OnStart() => StartSequence(SpawnCycle());

    private IEnumerator SpawnCycle()
    {
        yield return Wait.Seconds(spawnFrequent);
        CustomerSpawn();
    }

    public void CustomerSpawn()
    {
        StartSequence(SpawnCycle());
        if (!isAvaliableToSpawn) return;
        var template = customerList[Random.Range(0, customerList.Count)];
        var customer = Instantiate(template, customerSpawnPos);
        customer.Transform.SetParent(null);
        customer.Transform.LocalScale = Vector3.One;
    }
}
