using PoseParty.Engine;

namespace Core;

/// <summary>A scene component that the <see cref="ServiceProvider"/> registers under its service name.</summary>
public abstract class Service : Behaviour
{
    /// <summary>The name the provider files this service under; the short class name unless overridden.</summary>
    public virtual string GetServiceName() => GetType().Name;
}
