using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>An open window and its renderer; disposing frees the renderer, then closes the window.</summary>
public sealed class OpenWindow(RaylibRenderer renderer) : IDisposable
{
    public RaylibRenderer Renderer { get; } = renderer;

    public void Dispose()
    {
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
