namespace Quarnwell.Save;

/// <summary>A component whose state goes into the save file, keyed by its full type name on its entity.</summary>
public interface ISaveable
{
    /// <summary>A boxed value or serialisable record describing the state now.</summary>
    object CaptureState();

    /// <summary>Takes back exactly what <see cref="CaptureState"/> produced in an earlier run. Only stores the
    /// values: acting on them waits for the component's first frame.</summary>
    void RestoreState(object state);

    /// <summary>Position among the saveable components of the same object; lower goes first.</summary>
    int Order { get; }
}
