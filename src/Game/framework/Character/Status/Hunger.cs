namespace Quarnwell.Character.Status;

/// <summary>Hunger only logs its changes; it raises neither status event, so a status bar on it stays as it is.</summary>
public class Hunger : StatusABS
{
    public void AddToHunger(float value) => minMaxValueKeeper?.AddToValue(value);

    public void ReduceFromHunger(float value) => minMaxValueKeeper?.ReduceFromValue(value);

    protected override void OnValueChanged(float newValue) => Log.Info("NEW VALUE : " + newValue);

    protected override void ValueAtMax() => Log.Info("HUNGER AT MAX.");

    protected override void ValueAtMin() => Log.Info("HUNGER AT MIN.");
}
