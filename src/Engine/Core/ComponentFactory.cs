using System.Linq.Expressions;

namespace PoseParty.Engine;

/// <summary>Creates components by type through compiled constructors, cached per type.</summary>
internal static class ComponentFactory
{
    private static readonly Dictionary<Type, Func<Component>> Factories = [];

    public static Component Create(Type type)
    {
        Func<Component>? factory;
        lock (Factories)
        {
            if (!Factories.TryGetValue(type, out factory))
            {
                var ctor = type.GetConstructor(Type.EmptyTypes)
                    ?? throw new InvalidOperationException($"The component type '{type.FullName}' has no parameterless constructor.");
                factory = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
                Factories[type] = factory;
            }
        }

        return factory();
    }
}
