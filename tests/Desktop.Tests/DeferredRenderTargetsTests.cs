/*
 * Checks the queue that holds render textures until a window's backend exists: Create and Release
 * change what is waiting, and CreateWith hands the rest to a backend. The nested RecordingBackend
 * lists the textures it is asked to create and does nothing else, so a test can compare that list
 * with the textures still wanted.
 */
using PoseParty.Engine;

namespace PoseParty.Desktop.Tests;

/// <summary>Render textures made while the level loads before the window get their GPU side once, from the window's backend.</summary>
public sealed class DeferredRenderTargetsTests
{
    [Fact]
    public void Each_texture_still_wanted_is_created_once_by_the_window_backend()
    {
        var waiting = new DeferredRenderTargets();
        var photo = new RenderTexture(64, 32);
        var gone = new RenderTexture(16, 16);
        waiting.Create(photo);
        waiting.Create(gone);
        // Queued a second time on purpose: two requests for one texture must still lead to one
        // creation.
        waiting.Create(photo);
        waiting.Release(gone);

        var window = new RecordingBackend();
        waiting.CreateWith(window);
        // The second call must find nothing left to create, otherwise photo would be recorded
        // twice.
        waiting.CreateWith(window);

        Assert.Equal([photo], window.Created);
    }

    [Fact]
    public void Drawing_or_reading_back_before_the_window_is_refused()
    {
        using var tmp = new TempDir();
        using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = tmp.Path });
        var waiting = new DeferredRenderTargets();
        var texture = new RenderTexture(4, 4);

        Assert.Throws<InvalidOperationException>(() => waiting.Render(new SceneObject("camera").AddComponent<Camera>(), texture));
        Assert.Throws<InvalidOperationException>(() => waiting.ReadPixels(texture, 0, 0, 1, 1, new byte[4]));
    }

    private sealed class RecordingBackend : IRenderBackend
    {
        public List<RenderTexture> Created { get; } = [];

        public void Create(RenderTexture texture) => Created.Add(texture);

        public void Render(Camera camera, RenderTexture? target)
        {
        }

        public void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<byte> destination)
        {
        }

        public void Release(RenderTexture texture)
        {
        }
    }
}
