using System.Numerics;
using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// Where the 3D scene of a frame is drawn. A software rasteriser's cost follows the pixels, so a big window draws
/// the scene into a texture of at most <see cref="MaxScenePixels"/> pixels (same aspect) and scales it up with a
/// bilinear filter, while the UI is drawn afterwards at the window's own size and stays sharp. With FXAA the
/// scene always goes through a texture, which the pass then smooths; with MSAA it is drawn straight into the
/// multisampled window at full size.
/// </summary>
internal sealed class ScenePass : IDisposable
{
    /// <summary>The scene's pixel budget: a 540x960 picture.</summary>
    public const int MaxScenePixels = 540 * 960;

    /// <summary>
    /// The budget while a screen's backdrop dims the scene to this share of its light or less (the end panel, pause):
    /// half the pixels, as the card covers most of it and what shows around it is darkened anyway.
    /// </summary>
    public const int DimmedScenePixels = MaxScenePixels / 2;

    /// <summary>A backdrop that keeps at most this share of the scene's light counts as dimming it.</summary>
    public const float DimmedKeep = 0.8f;

    private readonly AntiAliasing _mode;
    private readonly FxaaShader? _fxaa;
    private readonly DimShader? _dim;
    private RenderTexture2D _scene;
    private RenderTexture2D _smoothed;
    private bool _scaled;

    public ScenePass(AntiAliasing mode)
    {
        _fxaa = mode == AntiAliasing.Fxaa ? FxaaShader.TryCreate() : null;
        _mode = mode == AntiAliasing.Fxaa && _fxaa is null ? AntiAliasing.Off : mode;
        _dim = DimShader.TryCreate(tinted: false);
    }

    public AntiAliasing Mode => _mode;

    /// <summary>Size of the scene picture for a window of this size.</summary>
    public static (int Width, int Height) SceneSize(int windowWidth, int windowHeight, AntiAliasing mode, bool dimmed = false)
    {
        var pixels = (long)windowWidth * windowHeight;
        var budget = dimmed && mode != AntiAliasing.Msaa ? DimmedScenePixels : MaxScenePixels;
        if (mode == AntiAliasing.Msaa || pixels <= budget)
        {
            return (windowWidth, windowHeight);
        }

        var scale = Math.Sqrt(budget / (double)pixels);
        return (Math.Max(1, (int)(windowWidth * scale)), Math.Max(1, (int)(windowHeight * scale)));
    }

    /// <summary>True when the scene is drawn into a texture first (then <see cref="Begin"/> / <see cref="End"/> wrap it).</summary>
    public bool UsesTexture(int windowWidth, int windowHeight) =>
        _mode == AntiAliasing.Fxaa || SceneSize(windowWidth, windowHeight, _mode) != (windowWidth, windowHeight);

    /// <summary>
    /// Binds the scene texture for a window of this size, cleared unless the cameras cover it all; returns the size
    /// to draw the cameras at.
    /// </summary>
    public (int Width, int Height) Begin(int windowWidth, int windowHeight, bool clear = true, bool dimmed = false)
    {
        var (w, h) = SceneSize(windowWidth, windowHeight, _mode, dimmed);
        Ensure(ref _scene, w, h);
        _scaled = (w, h) != (windowWidth, windowHeight);
        if (_scaled && _fxaa is not null)
        {
            Ensure(ref _smoothed, w, h);
        }

        Raylib.BeginTextureMode(_scene);
        if (clear)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        return (w, h);
    }

    /// <summary>
    /// Ends the scene texture, before the frame's own drawing starts. A scene that will be scaled up is smoothed
    /// here at its own size, so the pass reads a quarter of the pixels it would at full screen.
    /// </summary>
    public void End()
    {
        Raylib.EndTextureMode();
        if (!_scaled || _fxaa is null)
        {
            return;
        }

        Raylib.BeginTextureMode(_smoothed);
        Blit(_scene.Texture, _smoothed.Texture.Width, _smoothed.Texture.Height, _fxaa, WindowDim.None);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the finished scene over the whole bound framebuffer of the window's size, with the backdrops' map
    /// applied: smoothed on the way when it is drawn at its own size, or the smoothed picture scaled up with a
    /// bilinear filter.
    /// </summary>
    public void Present(int windowWidth, int windowHeight, WindowDim dim)
    {
        if (_scaled)
        {
            Blit((_fxaa is not null ? _smoothed : _scene).Texture, windowWidth, windowHeight, null, dim);
        }
        else
        {
            Blit(_scene.Texture, windowWidth, windowHeight, _fxaa, dim);
        }
    }

    /// <summary>True when <see cref="Present"/> can apply a backdrops' map (else backdrops are drawn as they are).</summary>
    public bool CanDim => _dim is not null;

    // Copies a render texture over the bound framebuffer as it is: translucent texels of the scene must not let
    // what was cleared show through.
    private void Blit(Texture2D tex, int width, int height, FxaaShader? fxaa, WindowDim dim)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (fxaa is not null)
        {
            fxaa.Set(tex.Width, tex.Height, dim);
            Raylib.BeginShaderMode(fxaa.Shader);
        }
        else
        {
            _dim?.Begin(dim);
        }

        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (fxaa is not null || _dim is not null)
        {
            Raylib.EndShaderMode();
        }

        Rlgl.EnableColorBlend();
    }

    private static void Ensure(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h)
        {
            return;
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_scene.Id != 0)
        {
            Raylib.UnloadRenderTexture(_scene);
        }

        if (_smoothed.Id != 0)
        {
            Raylib.UnloadRenderTexture(_smoothed);
        }

        _fxaa?.Dispose();
        _dim?.Dispose();
    }
}
