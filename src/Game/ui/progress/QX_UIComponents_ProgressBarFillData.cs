/*
 * Carries one ratio from target to screen. SetRatio only stores the target; Update passes it to
 * speedCalculator, takes back the current value, remaps it, wraps it if looping, writes it to the
 * image and finally checks for arrival. SetHandle reads the wrapped value, so it belongs after
 * Update in the same frame.
 */
using System.Numerics;
using Core.Utility;
using PoseParty.Engine;

namespace Core.UI;

/// <summary>
/// One fill of a progress bar: eases towards its target ratio, can be remapped and looped, drives an image's fill
/// amount (and optionally a handle), and reports once each time it arrives on its target.
/// </summary>
[Serializable]
public class QX_UIComponents_ProgressBarFillData
{
    private const float OnTargetDistance = 0.01f;

    public delegate void FillEvents(QX_UIComponents_ProgressBarFillData fillData);

    public Image? fillImage;
    public float targetValue;
    [Serialize] private float _currentValue;
    public bool setHandle;
    public bool remap;
    public float remapMin;
    public float remapMax = 1f;
    public QX_SpeedCalculator speedCalculator = new();
    public float MappedValue;
    public RectTransform? handle;
    public bool loop;
    [Serialize] private float _loopedValue;
    /// <summary>
    /// Starts true so that a fill already resting on its target raises no event; it must first be
    /// seen away from it.
    /// </summary>
    [Serialize] private bool _onTarget = true;

    public event FillEvents? FillEvent;

    public float CurrentValue
    {
        get => _currentValue;
        set => _currentValue = value;
    }

    public float LoopedValue
    {
        get => _loopedValue;
        set => _loopedValue = value;
    }

    public bool OnTarget => _onTarget;

    public virtual void SetRatio(float ratio) => targetValue = ratio;

    public void Update()
    {
        speedCalculator.targetValue = targetValue;
        speedCalculator.Update();
        _currentValue = speedCalculator.CurrentValue;
        // With remapMin 0.2 and remapMax 0.8, a current value of 0.25 maps to 0.35.
        MappedValue = remap ? remapMin + ((remapMax - remapMin) * _currentValue) : _currentValue;
        // Looping keeps the fraction: 2.25 gives 0.25 and -0.25 gives 0.75, while exactly 1 wraps
        // to 0. Without looping the value passes through unclamped.
        _loopedValue = loop ? MappedValue - MathF.Floor(MappedValue) : MappedValue;
        if (fillImage is not null)
        {
            fillImage.fillAmount = _loopedValue;
        }

        ActIfOnTargetOrNot();
    }

    public void SetHandle(Transform startPos, Transform endPos)
    {
        var start = startPos.position;
        var v = endPos.position - start;
        var length = v.Length();
        // Coinciding ends have length 0, and dividing by it would give a NaN position, so the
        // handle stays at the start. Otherwise, 0.25 between x 100 and x 300 gives 150.
        SetHandle(length > 0f ? start + (v / length * (length * _loopedValue)) : start);
    }

    public void SetHandle(Vector3 position)
    {
        if (handle is not null)
        {
            handle.position = position;
        }
    }

    private void ActIfOnTargetOrNot()
    {
        // Compares the value before remapping and looping. Moving a settled target from 0.5 to
        // 0.505 stays within the distance, so it raises no new event.
        if (MathF.Abs(_currentValue - targetValue) < OnTargetDistance)
        {
            if (!_onTarget)
            {
                _onTarget = true;
                FillEvent?.Invoke(this);
            }
        }
        else
        {
            _onTarget = false;
        }
    }
}
