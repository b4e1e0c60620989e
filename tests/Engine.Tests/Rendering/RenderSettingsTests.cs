/*
 * Checks that the static RenderSettings give the right fog and sky values and that those values
 * live only as long as the runtime they were set in. Each test creates a RenderTestRuntime before
 * it touches the settings, because they are read and written through the current runtime.
 */
namespace PoseParty.Engine.Tests;

public class RenderSettingsTests
{
    /// <summary>
    /// Density is 0.1 and the linear range 0 to 20. Linear at 10 gives (20 - 10) / 20 = 0.5, and 30
    /// clamps to 0. Exponential at 10 gives e^-1 = 0.36788; squared at 5 gives e^-(0.5 * 0.5) =
    /// 0.7788.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0.5f)]
    [InlineData(FogMode.Linear, 0f, 1f)]
    [InlineData(FogMode.Linear, 30f, 0f)]
    [InlineData(FogMode.Exponential, 10f, 0.36788f)]
    [InlineData(FogMode.ExponentialSquared, 10f, 0.36788f)]
    [InlineData(FogMode.ExponentialSquared, 5f, 0.7788f)]
    public void FogFactorByMode(FogMode mode, float distance, float expected)
    {
        using var rt = new RenderTestRuntime();
        RenderSettings.fog = true;
        RenderSettings.fogMode = mode;
        RenderSettings.fogDensity = 0.1f;
        RenderSettings.fogStartDistance = 0f;
        RenderSettings.fogEndDistance = 20f;

        Assert.Equal(expected, RenderSettings.FogFactor(distance), 1e-3f);
    }

    [Fact]
    public void SettingsBelongToTheirRuntime()
    {
        using (var first = new RenderTestRuntime())
        {
            RenderSettings.fog = true;
            RenderSettings.fogColor = Color.red;
        }

        using var second = new RenderTestRuntime();
        Assert.False(RenderSettings.fog);
        Assert.NotEqual(Color.red, RenderSettings.fogColor);
        // With fog off the factor stays 1, even at a distance of 1000.
        Assert.Equal(1f, RenderSettings.FogFactor(1000f));
    }

    [Fact]
    public void SkyboxMaterialColoursOverrideTheGradient()
    {
        using var rt = new RenderTestRuntime();
        RenderSettings.skyTopColor = Color.blue;
        var sky = new Material("Sky");
        sky.SetColor("_TopColor", Color.green);

        Assert.Equal(Color.blue, RenderSettings.skyTopColor);
        RenderSettings.skybox = sky;
        Assert.Equal(Color.green, RenderSettings.skyTopColor);
    }
}
