using System.Numerics;
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// A "+$N" that rises over the collector and fades whenever money comes into the wallet; income arriving within
/// <see cref="gatherSeconds"/> of the last adds to the same number, so a pile picked up reads as one sum.
/// </summary>
public sealed class IncomePopup : Component
{
    public MoneyManager? wallet;

    /// <summary>Labels taken in turns, each on a world canvas that floats up from the collector.</summary>
    public List<TextLabel> labels = new();
    public float riseSeconds = 1.1f;
    public float riseHeight = 1.2f;
    public float gatherSeconds = 0.35f;
    public Vector3 start = new(0f, 3.1f, 0f);

    [RuntimeOnly] private int last;
    [RuntimeOnly] private int current = -1;
    [RuntimeOnly] private int sum;
    [RuntimeOnly] private double lastGain = double.NegativeInfinity;
    [RuntimeOnly] private float[] ages = [];
    [RuntimeOnly] private byte[] alphas = [];
    [RuntimeOnly] private UIPanel?[] plates = [];
    [RuntimeOnly] private byte[] plateAlphas = [];

    protected override void OnStart()
    {
        ages = new float[labels.Count];
        alphas = new byte[labels.Count];
        plates = new UIPanel?[labels.Count];
        plateAlphas = new byte[labels.Count];
        for (int i = 0; i < labels.Count; i++)
        {
            ages[i] = float.PositiveInfinity;
            alphas[i] = labels[i].Color.A;
            plates[i] = labels[i].GetComponent<UIPanel>();
            plateAlphas[i] = plates[i]?.Color.A ?? 0;
            labels[i].SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        }
        if (wallet == null) return;
        last = wallet.CurrentMoney;
        wallet.onMoneyUpdated += OnMoney;
    }

    protected override void OnDestroy()
    {
        if (wallet != null) wallet.onMoneyUpdated -= OnMoney;
    }

    private void OnMoney(int amount)
    {
        int gained = amount - last;
        last = amount;
        if (gained <= 0 || labels.Count == 0) return;
        if (current >= 0 && Time.Time - lastGain <= gatherSeconds && ages[current] < riseSeconds * 0.5f)
        {
            sum += gained;
        }
        else
        {
            current = (current + 1) % labels.Count;
            sum = gained;
            ages[current] = 0f;
            labels[current].SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        }
        lastGain = Time.Time;
        labels[current].SetNumber(sum);
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < labels.Count; i++)
        {
            if (ages[i] > riseSeconds) continue;
            ages[i] += Time.DeltaTime;
            var canvas = labels[i].SceneObject.Transform.Parent!;
            if (ages[i] > riseSeconds)
            {
                canvas.SceneObject.SetActive(false);
                continue;
            }
            float k = ages[i] / riseSeconds;
            canvas.LocalPosition = start + new Vector3(0f, riseHeight * k, 0f);
            var c = labels[i].Color;
            float fade = 1f - (k * k);
            labels[i].Color = new Color(c.R, c.G, c.B, (byte)(alphas[i] * fade));
            // The plate behind the number fades with it, or it would linger as an empty box.
            if (plates[i] is { } plate)
            {
                var pc = plate.Color;
                plate.Color = new Color(pc.R, pc.G, pc.B, (byte)(plateAlphas[i] * fade));
            }
        }
    }
}
