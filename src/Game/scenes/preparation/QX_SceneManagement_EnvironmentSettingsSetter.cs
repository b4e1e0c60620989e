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

    /// <summary>The stage's coloured back light on figures (alpha is its strength); none when left out.</summary>
    public Color rimColor = new(0f, 0f, 0f, 0f);

    protected override void Execute()
    {
        // Every stage sets it, so one stage's rim never lingers on the next.
        RenderSettings.rimColor = rimColor;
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
