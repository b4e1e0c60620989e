namespace PoseParty.Desktop.Tests;

public sealed class ScenePassSizeTests
{
    [Theory]
    // (window, anti-aliasing, dimmed by a screen's backdrop, the scene's picture)
    [InlineData(540, 960, AntiAliasing.Fxaa, false, 540, 960)]
    [InlineData(360, 640, AntiAliasing.Fxaa, false, 360, 640)]
    [InlineData(1920, 1080, AntiAliasing.Fxaa, false, 960, 540)]
    [InlineData(1080, 1920, AntiAliasing.Off, false, 540, 960)]
    // Under the end panel or pause the scene takes half the pixels, keeping its shape.
    [InlineData(540, 960, AntiAliasing.Fxaa, true, 381, 678)]
    [InlineData(1920, 1080, AntiAliasing.Fxaa, true, 678, 381)]
    [InlineData(360, 640, AntiAliasing.Fxaa, true, 360, 640)]
    // Multisampling draws straight into the window, dimmed or not.
    [InlineData(1920, 1080, AntiAliasing.Msaa, true, 1920, 1080)]
    public void The_scene_is_drawn_within_its_pixel_budget(int w, int h, AntiAliasing mode, bool dimmed, int sw, int sh)
    {
        var (width, height) = ScenePass.SceneSize(w, h, mode, dimmed);

        Assert.Equal((sw, sh), (width, height));
        Assert.True((long)width * height <= (dimmed && mode != AntiAliasing.Msaa ? ScenePass.DimmedScenePixels : ScenePass.MaxScenePixels)
            || (width, height) == (w, h));
    }
}
