/*
 * Strips duplicate cameras, lights and input objects from a single scene, so that scenes loaded
 * side by side do not compete. There are two ways in: PrepareScene chooses what to remove by the
 * scene's role, and Clean chooses by the flags of a preparer component found in the scene. Both
 * end in CleanInScene, which gathers the components root by root and schedules their objects for
 * destruction. The last helper moves an object into a scene that the scene loader has registered.
 */
using PoseParty.Engine;

namespace Core;

/// <summary>Finds components in one loaded scene and removes duplicated cameras, lights and UI input objects from it.</summary>
public static class QX_SceneManagement_SceneUtilities
{
    /// <summary>Schedules the destruction of the whole scene object of every active T in the scene.</summary>
    public static void CleanInScene<T>(Scene scene) where T : Component
    {
        foreach (var found in FindComponentsInScene<T>(scene))
        {
            var obj = found.sceneObject;
            // One object can turn up twice, for instance when an input module and an event system
            // sit on it and both types are cleaned. The check keeps it from being scheduled again.
            if (obj.Exists() && !obj.IsDestroyPending)
            {
                EngineObject.Destroy(obj);
            }
        }
    }

    public static T? FindComponentInScene<T>(Scene scene) where T : class
    {
        foreach (var root in scene.roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public static List<T> FindComponentsInScene<T>(Scene scene) where T : class
    {
        var result = new List<T>();
        // One buffer serves all roots. This relies on GetComponentsInChildren replacing its
        // contents; if it appended, components of earlier roots would be added again.
        var buffer = new List<T>();
        foreach (var root in scene.GetRootGameObjects())
        {
            root.GetComponentsInChildren(buffer);
            result.AddRange(buffer);
        }

        return result;
    }

    /// <summary>
    /// After preparation, an environment scene keeps its lights and a level scene its cameras,
    /// while core and UI scenes lose both. SceneType.Loader has no case, so such a scene is left as
    /// it is, without an error.
    /// </summary>
    public static void PrepareScene(Scene scene, SceneType sceneType)
    {
        switch (sceneType)
        {
            case SceneType.Core:
                PrepareCoreScene(scene);
                break;
            case SceneType.Environment:
                PrepareEnvironmentScene(scene);
                break;
            case SceneType.UI:
                PrepareUIScene(scene);
                break;
            case SceneType.Level:
                PrepareLevelScene(scene);
                break;
        }
    }

    public static void PrepareCoreScene(Scene scene)
    {
        CleanInScene<Camera>(scene);
        CleanInScene<Light>(scene);
    }

    public static void PrepareEnvironmentScene(Scene scene) => CleanInScene<Camera>(scene);

    public static void PrepareUIScene(Scene scene)
    {
        CleanInScene<Camera>(scene);
        CleanInScene<Light>(scene);
        CleanInScene<UIInputModule>(scene);
        CleanInScene<EventSystem>(scene);
    }

    public static void PrepareLevelScene(Scene scene) => CleanInScene<Light>(scene);
}

/// <summary>Cleans a scene by the flags of the first scene preparer in it.</summary>
public static class QX_SceneManagement_ScenePreparerUtility
{
    public static void Clean(Scene scene)
    {
        // Only the first preparer's flags count, even when another preparer in the same scene
        // started the cleaning. Without a preparer nothing is removed.
        var preparer = QX_SceneManagement_SceneUtilities.FindComponentInScene<QX_SceneManagement_ScenePreparer>(scene);
        if (preparer is null)
        {
            return;
        }

        if (preparer.cleanCamera)
        {
            QX_SceneManagement_SceneUtilities.CleanInScene<Camera>(scene);
        }

        if (preparer.cleanLights)
        {
            QX_SceneManagement_SceneUtilities.CleanInScene<Light>(scene);
        }

        if (preparer.cleanInputModules)
        {
            QX_SceneManagement_SceneUtilities.CleanInScene<UIInputModule>(scene);
            QX_SceneManagement_SceneUtilities.CleanInScene<EventSystem>(scene);
        }
    }

    public static void Prepare(Scene scene) => Clean(scene);
}

/// <summary>Moves scene objects into the scenes the scene loader registered.</summary>
public static class QX_SceneManagement_SceneObjectHelper
{
    public static void MoveToScene(SceneObject node, SceneType sceneType)
    {
        // The loader registers a name before its asynchronous load ends, so a registered scene can
        // still come back as null. A type with an empty list throws inside GetScene instead.
        var scene = QX_SceneManagement_SceneLoader.Instance.GetScene(sceneType)
            ?? throw new InvalidOperationException($"The scene registered under {sceneType} is not loaded yet.");
        Scenes.MoveToScene(node, scene);
    }
}
