using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

/// <summary>A volume belongs to the body above it now, not to the one it was made under.</summary>
public class VolumeParentTests
{
    private sealed class Counter : Component
    {
        public int enters;

        protected internal override void OnTriggerEnter(Volume other) => enters++;
    }

    [Fact]
    public void AVolumeTakenFromUnderABodyNoLongerCountsAsThatBodys()
    {
        var host = new GameHost(1, dataFolder: Path.GetTempPath());
        Counter? counter = null;
        SceneObject? carrier = null;
        host.LoadScene(0, "volumes", scene =>
        {
            carrier = scene.CreateObject("Carrier");
            carrier.AddComponent<Body>(b => b.IsKinematic = true);
            counter = scene.CreateObject("Bare trigger").AddComponent<Counter>();
            counter.SceneObject.Transform.Position = new Vector3(10f, 0f, 0f);
            counter.SceneObject.AddComponent<BoxVolume>(v => v.IsTrigger = true);
        });
        host.Run(1);

        // Made under the body (as a thrown bill is made under its customer), then let go at the root.
        var loose = host.ActiveScene!.CreateObject("Loose trigger", carrier!.Transform);
        loose.AddComponent<BoxVolume>(v => v.IsTrigger = true);
        Assert.NotNull(loose.GetComponent<BoxVolume>()!.AttachedBody);
        loose.Transform.SetParent(null);
        Assert.Null(loose.GetComponent<BoxVolume>()!.AttachedBody);

        // Two triggers without a body do not touch each other.
        loose.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Run(2);
        Assert.Equal(0, counter!.enters);

        // Put under a body again, it is that body's.
        loose.Transform.SetParent(carrier.Transform);
        Assert.Same(carrier.GetComponent<Body>(), loose.GetComponent<BoxVolume>()!.AttachedBody);
    }
}
