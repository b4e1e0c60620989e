namespace Core;

/// <summary>Float comparison with a tolerance.</summary>
public static class QX_Utility_MathUtility
{
    /// <summary>True when |a − b| is strictly below error.</summary>
    public static bool IsEqual(float a, float b, float error) => MathF.Abs(a - b) < error;
}
