namespace PoseParty.Engine;

/// <summary>
/// The enabled cameras, lights, renderers, particle systems and canvases of a runtime, in the order they were
/// enabled (scene load and hierarchy order for loaded scenes). The host walks these lists to draw without searching
/// the scene graph: <c>runtime.GetService&lt;RenderWorld&gt;()</c>.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<Camera> _cameras = [];
    internal readonly List<Light> _lights = [];
    internal readonly List<Renderer> _renderers = [];
    internal readonly List<ParticleSystem> _particleSystems = [];
    internal readonly List<Canvas> _canvases = [];
    internal int _cameraVersion;
    internal int _canvasVersion;

    /// <summary>The enabled cameras.</summary>
    public IReadOnlyList<Camera> cameras => _cameras;

    /// <summary>The enabled lights.</summary>
    public IReadOnlyList<Light> lights => _lights;

    /// <summary>The enabled renderers.</summary>
    public IReadOnlyList<Renderer> renderers => _renderers;

    /// <summary>The particle systems.</summary>
    public IReadOnlyList<ParticleSystem> particleSystems => _particleSystems;

    /// <summary>The enabled canvases.</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    internal static RenderWorld Current => Runtime.Current.GetService<RenderWorld>();

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
