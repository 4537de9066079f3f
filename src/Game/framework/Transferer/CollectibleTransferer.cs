using System.Collections;
using System.Numerics;
using Velvetine.Engine;

namespace Quarnwell.Transferer;

/// <summary>
/// Shows a transfer: creates collectibles at queued sources, one per interval, and flies each along a random arc to
/// <see cref="targetPoint"/>, where it is destroyed. The flight carries no value; whoever queues has moved it already.
/// </summary>
public class CollectibleTransferer : Component
{
    public Transform? targetPoint;
    public Vector3 additionalSpawnPosition;
    public float eachSpawnTime = 0.2f;
    public SceneObject? collectiblePrefab;
    public Vector3 randomizedRate;
    public float minRandomizedY = 1f;
    public float transferSpeed = 1f;
    public float transferRotationSpeed = 1f;
    public Vector3 transferRotation;
    // Sized for a long payment's backlog, so the queue does not grow on the frames it is filled.
    [RuntimeOnly] public List<Transform> owners = new(64);
    [RuntimeOnly] public List<Transform> products = new(64);
    [RuntimeOnly] public int queueCount;
    [RuntimeOnly] public float timer;
    [RuntimeOnly] private bool reportedNoPrefab;

    /// <summary>The fixed points of one flight, taken when the collectible is created.</summary>
    public struct TransferData
    {
        public Vector3 startPos;
        public Vector3 endPos;
        public Vector3 middlePos;
        public Vector3 direction;

        public TransferData(Transform product, Transform target)
        {
            startPos = product.Position;
            endPos = target.Position;
            middlePos = (startPos + endPos) * 0.5f;
            var toTarget = endPos - startPos;
            float distance = toTarget.Length();
            direction = distance > 1e-5f ? toTarget / distance : Vector3.Zero;
        }
    }

    /// <summary>Queues one collectible to be created at <paramref name="owner"/>'s position.</summary>
    public void AddToQueueCount(Transform owner)
    {
        owners.Add(owner);
        queueCount++;
    }

    protected override void OnUpdate()
    {
        if (queueCount <= 0) return;
        timer += Time.DeltaTime;
        if (timer < eachSpawnTime) return;
        timer = 0f;
        GenerateCollectibleAndAddQueue();
    }

    protected override void OnDisable() => DestroyAllProducts();

    protected override void OnDestroy() => DestroyAllProducts();

    private void GenerateCollectibleAndAddQueue()
    {
        if (targetPoint == null || owners.Count == 0) return;
        if (collectiblePrefab == null)
        {
            // The queue never drains without a template, so this would repeat at every interval.
            if (!reportedNoPrefab) Log.Warning($"CollectibleTransferer on '{Name}' has no collectible template.");
            reportedNoPrefab = true;
            return;
        }
        // Newest source first.
        int last = owners.Count - 1;
        var owner = owners[last];
        var product = GenerateCollectible(owner);
        StartSequence(UnitTransferer(product, targetPoint));
        owners.RemoveAt(last);
        queueCount--;
    }

    private Transform GenerateCollectible(Transform owner)
    {
        var product = Instantiate(collectiblePrefab!, owner.Position + additionalSpawnPosition, Quaternion.Identity).Transform;
        products.Add(product);
        return product;
    }

    private IEnumerator UnitTransferer(Transform product, Transform target)
    {
        var transferData = new TransferData(product, target);
        transferData.middlePos += GetRandomizedVector(randomizedRate, transferData.direction);
        // Stepped inline so the arrival falls in the flight's last frame, not one later.
        var flight = Transfer(product, target, transferData);
        while (flight.MoveNext()) yield return flight.Current;
        OnTransferComplete(product);
    }

    private IEnumerator Transfer(Transform product, Transform target, TransferData transferData)
    {
        float t = 0f;
        do
        {
            if (!product.SceneObject.Exists) yield break;
            float dt = Time.DeltaTime;
            t += dt * transferSpeed;
            float f = MathUtil.Clamp01(t);
            var a = Vector3.Lerp(transferData.startPos, transferData.middlePos, f);
            var b = Vector3.Lerp(transferData.middlePos, transferData.endPos, f);
            product.Position = Vector3.Lerp(a, b, f);
            var spin = GetRandomizedRotation(transferData.direction) * (dt * transferRotationSpeed);
            product.LocalRotation *= MathUtil.FromEuler(spin);
            yield return null;
        }
        while (t < 1f);
    }

    private Vector3 GetRandomizedVector(Vector3 rate, Vector3 direction)
    {
        float x = direction.X + Random.Range(-rate.X, rate.X);
        float y = direction.Y + minRandomizedY + Random.Range(0f, rate.Y);
        float z = direction.Z + Random.Range(-rate.Z, rate.Z);
        return new Vector3(x, y, z);
    }

    private Vector3 GetRandomizedRotation(Vector3 direction) => GetRandomizedVector(transferRotation, direction);

    private void OnTransferComplete(Transform product)
    {
        products.Remove(product);
        product.SceneObject.Scene?.Destroy(product.SceneObject);
    }

    private void DestroyAllProducts()
    {
        for (int i = products.Count - 1; i >= 0; i--)
        {
            var product = products[i].SceneObject;
            product.Scene?.Destroy(product);
        }
        products.Clear();
    }
}
