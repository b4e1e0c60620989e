using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Core;

/// <summary>Runs a function after some seconds of scaled game time, on the delayed-call host.</summary>
public static class QX_Utility_FunctionDelayUtility
{
    public static void CallDelayed(Delegate action, float delay, params object?[] args) =>
        Start(action, delay, null, args);

    /// <summary>callBackFunc receives what action returned (null for an action without result).</summary>
    public static void CallDelayed(Delegate action, float delay, Action<object?>? callBackFunc, params object?[] args) =>
        Start(action, delay, callBackFunc, args);

    /// <summary>The leading object is not used.</summary>
    public static void CallDelayed(object owner, Delegate action, float delay, params object?[] args) =>
        Start(action, delay, null, args);

    /// <summary>The leading object is not used.</summary>
    public static void CallDelayed(object owner, Action action, float delay, params object?[] args) =>
        Start(action, delay, null, args);

    private static void Start(Delegate action, float delay, Action<object?>? callBackFunc, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(action);
        QX_Utility_FunctionDelayerInstance.Instance.Add(action, delay, callBackFunc, args);
    }

    internal static object? Invoke(Delegate action, object?[] args)
    {
        switch (action)
        {
            case Action plain:
                plain();
                return null;
            case Action<object?[]> withList:
                withList(args);
                return null;
            case Func<object?[], object?> withResult:
                return withResult(args);
        }

        try
        {
            return action.DynamicInvoke(args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // The action's own failure, not the reflection wrapper.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
