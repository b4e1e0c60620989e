using PoseParty.Engine;

namespace Core;

/// <summary>A registry of the scene services by name, built from the loaded scenes on first use.</summary>
public sealed class ServiceProvider
{
    private static ServiceProvider? _instance;

    private Dictionary<string, Component> _services;

    // The runtime whose scenes were scanned; a provider from a disposed runtime is rebuilt.
    private readonly Runtime? _owner;

    private ServiceProvider()
    {
        _services = [];
        _owner = Runtime.CurrentOrNull;
        foreach (var service in SceneObject.FindObjectsOfType<Service>())
        {
            // Two services with one name fail here with the dictionary's duplicate-key error.
            _services.Add(service.GetServiceName(), service);
        }
    }

    private static ServiceProvider Singleton
    {
        get
        {
            if (_instance is null || !ReferenceEquals(_instance._owner, Runtime.CurrentOrNull))
            {
                _instance = null;
                _instance = new ServiceProvider();
            }

            return _instance;
        }
    }

    /// <summary>The service registered under the short name of <typeparamref name="T"/>.</summary>
    /// <exception cref="KeyNotFoundException">No service of that name is registered.</exception>
    public static T GetService<T>() where T : class => (T)(object)Singleton._services[typeof(T).Name];

    /// <summary>Drops the current registry and scans the loaded scenes again.</summary>
    public static ServiceProvider Initialize()
    {
        Singleton._services = [];
        _instance = null;
        return Singleton;
    }
}
