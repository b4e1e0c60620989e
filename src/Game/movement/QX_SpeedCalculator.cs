using System.Numerics;
using PoseParty.Engine;

namespace Core.Utility;

public enum SpeedCalculatorType
{
    SmoothDamp = 0,
    Linear = 1,
    Direct = 2,
}

/// <summary>A float that approaches its goal by one rule, one step per Update.</summary>
[Serializable]
public class QX_SpeedCalculator
{
    public SpeedCalculatorType speedCalculatorType = SpeedCalculatorType.SmoothDamp;
    public float smoothTime = 0.5f;
    public float acceleration = 5f;
    public float targetValue;
    private float _currentValue;
    private float _currentVelocity;

    public float CurrentValue
    {
        get => _currentValue;
        set => _currentValue = value;
    }

    public void Update()
    {
        var dt = Time.deltaTime;
        _currentValue = speedCalculatorType switch
        {
            SpeedCalculatorType.Linear => Mathf.MoveTowards(_currentValue, targetValue, acceleration * dt),
            SpeedCalculatorType.Direct => targetValue,
            _ => Mathf.SmoothDamp(_currentValue, targetValue, ref _currentVelocity, MathF.Max(smoothTime, 0.001f), float.PositiveInfinity, dt),
        };
    }
}

/// <summary>A 3-vector that approaches its goal by one rule, one step per Update.</summary>
[Serializable]
public class QX_SpeedCalculatorVector3
{
    public SpeedCalculatorType speedCalculatorType = SpeedCalculatorType.SmoothDamp;
    public float smoothTime = 0.5f;
    public float speed = 5f;
    public Vector3 targetValue;
    private Vector3 _currentValue;
    private Vector3 _currentVelocity;

    public Vector3 CurrentValue
    {
        get => _currentValue;
        set => _currentValue = value;
    }

    public void Update()
    {
        var dt = Time.deltaTime;
        _currentValue = speedCalculatorType switch
        {
            SpeedCalculatorType.Linear => MathUtil.MoveTowards(_currentValue, targetValue, speed * dt),
            SpeedCalculatorType.Direct => targetValue,
            _ => MathUtil.SmoothDamp(_currentValue, targetValue, ref _currentVelocity, MathF.Max(smoothTime, 0.001f), float.PositiveInfinity, dt),
        };
    }
}

/// <summary>Drives its object forward at the speed of its meter.</summary>
public class QX_Test_SpeedTest : Behaviour
{
    public QX_SpeedCalculator SpeedCalculator = new();

    protected override void Update()
    {
        SpeedCalculator.Update();
        transform.Translate(transform.forward * SpeedCalculator.CurrentValue * Time.deltaTime, Space.World);
    }
}
