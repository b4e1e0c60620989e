using Core.Extras;
using PoseParty.Engine;

namespace Core;

/// <summary>Removes its own scene's cameras, lights or UI input objects at the chosen moment, so side-by-side scenes do not duplicate them.</summary>
public sealed class QX_SceneManagement_ScenePreparer : QX_Execute_TimeBasedExecutor
{
    public bool cleanLights;
    public bool cleanCamera;
    public bool cleanInputModules;

    protected override void Execute() => MakeCleaning();

    public void MakeCleaning()
    {
        var scene = sceneObject.scene ?? throw new InvalidOperationException("The scene preparer is not in a scene.");
        QX_SceneManagement_ScenePreparerUtility.Clean(scene);
    }
}
