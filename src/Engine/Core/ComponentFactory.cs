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

        return (Component)Activator.CreateInstance(type)!;
    }
}
