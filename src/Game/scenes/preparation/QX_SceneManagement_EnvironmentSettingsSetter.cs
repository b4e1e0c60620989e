using Core.Extras;
using PoseParty.Engine;

namespace Core.EnvironmentSettings;

/// <summary>Applies a scene's fog and sky at the chosen moment.</summary>
public sealed class QX_SceneManagement_EnvironmentSettingsSetter : QX_Execute_TimeBasedExecutor
{
    public bool fog;
    public float fogDensity;
    public Color fogColor;
    public FogMode fogMode;
    public bool changeSkybox;
    public Material? skybox;

    protected override void Execute()
    {
        if (fog)
        {
            RenderSettings.fog = true;
            RenderSettings.fogDensity = fogDensity;
            RenderSettings.fogColor = fogColor;
            RenderSettings.fogMode = fogMode;
        }

        if (changeSkybox)
        {
            RenderSettings.skybox = skybox;
        }
    }
}
