using System.Reflection;
using System.Runtime.ExceptionServices;

namespace PoseParty.Engine;

/// <summary>
/// Creates components by type through their parameterless constructors, checked once per type. The runtime's own
/// activator caches each constructor, and unlike a compiled expression per type it needs no JIT at start-up.
/// </summary>
internal static class ComponentFactory
{
    private static readonly HashSet<Type> Checked = [];

    public static Component Create(Type type)
    {
        lock (Checked)
        {
            if (!Checked.Contains(type))
            {
                _ = type.GetConstructor(Type.EmptyTypes)
                    ?? throw new InvalidOperationException($"The component type '{type.FullName}' has no parameterless constructor.");
                Checked.Add(type);
            }
        }

        return (Component)Construct(type, nonPublic: false);
    }

    /// <summary>A new instance through its parameterless constructor; what the constructor throws comes through as it was.</summary>
    internal static object Construct(Type type, bool nonPublic)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
