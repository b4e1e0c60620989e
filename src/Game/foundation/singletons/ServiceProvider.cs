using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace Core;

/// <summary>A registry of the scene services by name, built from the loaded scenes on first use.</summary>
public sealed class ServiceProvider
{
    private Dictionary<string, Component> _services;

    private ServiceProvider()
    {
        _services = [];
        foreach (var service in SceneObject.FindObjectsOfType<Service>())
        {
            // Two services with one name fail here with the dictionary's duplicate-key error.
            _services.Add(service.GetServiceName(), service);
        }
    }

    // The registry belongs to the current runtime, like every class-wide value of the game.
    private static ServiceProvider Singleton => TheOne<ServiceProvider>.Current ?? Initialize();

    /// <summary>The service registered under the short name of <typeparamref name="T"/>.</summary>
    /// <exception cref="KeyNotFoundException">No service of that name is registered.</exception>
    public static T GetService<T>() where T : class => (T)(object)Singleton._services[typeof(T).Name];

    /// <summary>Drops the current registry and scans the loaded scenes again.</summary>
    public static ServiceProvider Initialize()
    {
        TheOne<ServiceProvider>.Reset();
        var provider = new ServiceProvider();
        TheOne<ServiceProvider>.Set(provider);
        return provider;
    }
}
