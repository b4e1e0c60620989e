using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>
/// The render backend of the loading frames run before the window exists: render textures made then (the photo
/// booth's) get their GPU side from the window's renderer once it runs. Nothing renders or reads back before the
/// level waits for its tap, so those calls are refused.
/// </summary>
public sealed class DeferredRenderTargets : IRenderBackend
{
    private readonly List<RenderTexture> _pending = [];

    public void Create(RenderTexture texture)
    {
        if (!_pending.Contains(texture))
        {
            _pending.Add(texture);
        }
    }

    public void Release(RenderTexture texture) => _pending.Remove(texture);

    public void Render(Camera camera, RenderTexture? target) =>
        throw new InvalidOperationException("Nothing is drawn before the window opens.");

    public void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<byte> destination) =>
        throw new InvalidOperationException("Nothing is read back before the window opens.");

    /// <summary>Creates the waiting textures through the window's backend, on its thread.</summary>
    public void CreateWith(IRenderBackend backend)
    {
        foreach (var texture in _pending)
        {
            backend.Create(texture);
        }

        _pending.Clear();
    }
}
