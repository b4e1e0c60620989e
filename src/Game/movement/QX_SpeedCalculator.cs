/*
 * Moves a value towards a target over time, once for floats and once for 3-vectors. A caller sets
 * targetValue, calls Update once per frame and then reads CurrentValue, since Update is what
 * advances the value by Time.deltaTime. The mode picks the step: a damped ease, a constant rate or
 * a jump. Both classes keep their value and damping velocity between calls, so each moving
 * quantity needs its own instance.
 */
using System.Numerics;
using PoseParty.Engine;

namespace Core.Utility;

/// <summary>How a speed meter approaches its goal.</summary>
public enum SpeedCalculatorType
{
    SmoothDamp = 0,
    Linear = 1,
    Direct = 2,
}

/// <summary>A float that approaches <see cref="targetValue"/> one step per <see cref="Update"/>.</summary>
[Serializable]
public class QX_SpeedCalculator
{
    public SpeedCalculatorType speedCalculatorType = SpeedCalculatorType.SmoothDamp;
    public float smoothTime = 0.5f;
    public float acceleration = 5f;
    public float targetValue;
    [Serialize] private float _currentValue;
    [Serialize] private float _currentVelocity;

    public float CurrentValue
    {
        get => _currentValue;
        set => _currentValue = value;
    }

    public void Update()
    {
        var dt = Time.deltaTime;
        switch (speedCalculatorType)
        {
            case SpeedCalculatorType.Linear:
                // The step is a rate times the frame time: with acceleration 5 and a 0.02 s frame
                // the value moves at most 0.1, and it stops on the target.
                _currentValue = Mathf.MoveTowards(_currentValue, targetValue, acceleration * dt);
                break;
            case SpeedCalculatorType.Direct:
                _currentValue = targetValue;
                break;
            default:
                // SmoothDamp reads and rewrites _currentVelocity, which has to survive from call
                // to call for the ease to be continuous; the other modes leave it untouched.
                _currentValue = Mathf.SmoothDamp(_currentValue, targetValue, ref _currentVelocity, smoothTime, float.PositiveInfinity, dt);
                break;
        }
    }
}

/// <summary>The 3-vector form: <see cref="speed"/> is the linear rate along the straight line.</summary>
[Serializable]
public class QX_SpeedCalculatorVector3
{
    public SpeedCalculatorType speedCalculatorType = SpeedCalculatorType.SmoothDamp;
    public float smoothTime = 0.5f;
    public float speed = 5f;
    public Vector3 targetValue;
    [Serialize] private Vector3 _currentValue;
    [Serialize] private Vector3 _currentVelocity;

    public Vector3 CurrentValue
    {
        get => _currentValue;
        set => _currentValue = value;
    }

    public void Update()
    {
        var dt = Time.deltaTime;
        switch (speedCalculatorType)
        {
            case SpeedCalculatorType.Linear:
                _currentValue = MathUtil.MoveTowards(_currentValue, targetValue, speed * dt);
                break;
            case SpeedCalculatorType.Direct:
                _currentValue = targetValue;
                break;
            default:
                _currentValue = MathUtil.SmoothDamp(_currentValue, targetValue, ref _currentVelocity, smoothTime, float.PositiveInfinity, dt);
                break;
        }
    }
}
