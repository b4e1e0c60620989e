using PoseParty.Engine;

namespace Core;

/// <summary>
/// An integer that counts towards <see cref="targetValue"/> at <see cref="numberOfValuePerSecond"/>, whatever the
/// distance; the base of every animated number on screen.
/// </summary>
public class QX_Coinsystem_CounterUI : Behaviour
{
    public float numberOfValuePerSecond = 30f;
    public int targetValue;
    public int currentValue;
    public float currentValueInFloat;

    protected override void Start()
    {
        OnInitCounter();
        currentValueInFloat = currentValue;
    }

    protected override void Update() => UpdateCurrentValue();

    protected virtual void UpdateCurrentValue()
    {
        if (targetValue == currentValue)
        {
            return;
        }

        var difference = (long)targetValue - currentValue;
        var direction = difference > 0 ? 1 : -1;
        currentValueInFloat += Time.deltaTime * direction * numberOfValuePerSecond;
        currentValue = ToInt(currentValueInFloat);
        currentValue = direction > 0 ? Math.Min(currentValue, targetValue) : Math.Max(currentValue, targetValue);
        OnUpdateCurrentValue();
    }

    protected virtual void OnUpdateCurrentValue()
    {
    }

    protected virtual void OnInitCounter()
    {
    }

    // Truncation toward zero; an accumulator past the 32-bit range stays at its end instead of wrapping.
    private static int ToInt(float value) =>
        value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}
