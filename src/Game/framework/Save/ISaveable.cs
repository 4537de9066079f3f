namespace Quarnwell.Save;

/// <summary>A component whose state goes into the save file through the <see cref="SaveableEntity"/> on its object.</summary>
public interface ISaveable
{
    /// <summary>A boxed value or serialisable record describing the component's state now.</summary>
    object CaptureState();

    /// <summary>Takes back exactly what <see cref="CaptureState"/> produced in an earlier run.</summary>
    void RestoreState(object state);

    /// <summary>Position among the saveable components of the same scene object; lower goes first.</summary>
    int Order { get; }
}
