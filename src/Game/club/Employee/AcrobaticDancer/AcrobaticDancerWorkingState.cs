using System.Collections;
using System.Numerics;
using Velvetine.Engine;

/// <summary>On the platform: it lifts her, the hula grows in, and after her working time it brings her down.</summary>
public class AcrobaticDancerWorkingState : EmployeeStateABS<AcrobaticDancerStateTypeSO>
{
    protected override void OnArrived() => AcrobaticEvent();

    private const float LiftHeight = 0.75f;

    private Transform? workpos;
    private AcrobatDancerData? dancerData;

    /// <summary>How long she performs, from her arrival; also the show time of the stage that takes her.</summary>
    public float workingTime;

    /// <summary>Shown and grown in while she performs.</summary>
    public SceneObject? hula;

    public ParticleEffect? flame;

    public override void StartState(object? param1)
    {
        base.StartState(null);
        dancerData = param1 as AcrobatDancerData;
        WorkingEvent();
    }

    public override void StopState(object? param1) { }

    /// <summary>Wired in the scene, for example to a clip event through <see cref="AnimEvents"/>.</summary>
    public void FlameThrow() => flame?.Play();

    private void WorkingEvent()
    {
        employee.SetAgent(true);
        workpos = dancerData!.workposTransform;
        employee.myAnim.SetTrigger("Walking");
        employee.myMover.MoveTo(workpos.Position);
        employee.myMover.onReached += Arrived;
    }

    private void AcrobaticEvent() => StartSequence(PlatformUp());

    private IEnumerator PlatformUp()
    {
        var platform = dancerData!.platform.Transform;
        employee.myAnim.SetTrigger("Stand");
        employee.Transform.SetParent(platform);
        platform.MoveYTo(platform.Position.Y + LiftHeight, 1f)
            .SetDelay(0.5f)
            .OnComplete(() =>
            {
                if (hula != null)
                {
                    hula.SetActive(true);
                    hula.Transform.ScaleTo(1f, 0.25f);
                }
                employee.myAnim.SetTrigger("Working");
            });
        employee.SetAgent(false);
        // The rise runs inside this wait.
        yield return Wait.Seconds(workingTime);
        PlatformDown(platform);
    }

    private void PlatformDown(Transform platform)
    {
        if (hula != null)
        {
            var shrinking = hula;
            shrinking.Transform.ScaleTo(0f, 0.25f).OnComplete(() => shrinking.SetActive(false));
        }
        employee.myAnim.SetTrigger("Stand");
        employee.myMover.onReached -= Arrived;
        platform.MoveYTo(platform.Position.Y - LiftHeight, 1f)
            .OnComplete(() =>
            {
                employee.Transform.SetParent(null);
                employee.SetAgent(true);
                employee.UpdateEmployeeState(employee.showeringStateType, null, true);
            });
    }
}
