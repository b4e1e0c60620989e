/*
 * Writes the JSON files that the game reads its scene catalogue from, and registers a code-built
 * scene for each name a caller lists. The constructor does all the work: settings, main scenes,
 * one file per core, the relations that tie cores to those files, then the scene builders.
 * CreateHost hands both the folder and the scene source to a GameHost. Dispose deletes the folder,
 * so the fixture has to outlive its hosts; declaring it before the host in using statements gives
 * that order.
 */
using System.Text;
using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Support;

/// <summary>
/// A small game of code-built scenes and a scene catalogue written to a temp assets folder: a loader with the game
/// manager, cores with core scene loaders, and empty environment, UI and level scenes (each with a start probe).
/// </summary>
internal sealed class CatalogueFixture : IDisposable
{
    public CatalogueFixture(
        string[] mainCores,
        string[] environments,
        string[] uiScenes,
        Dictionary<string, string[]> coreLevels,
        Dictionary<string, string[]>? coreEnvironments = null,
        Dictionary<string, string[]>? coreUi = null,
        string saveVersion = "1.0",
        Action<SceneObject>? decorateLoader = null,
        IEnumerable<string>? extraScenes = null)
    {
        AssetsRoot = TempFolder.Create("assets");
        var resources = Path.Combine(AssetsRoot, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "SceneManagementData", "CoreDatas"));
        File.WriteAllText(Path.Combine(resources, "DevelopmentSettings.json"),
            $$"""{ "type": "QX_GameManagement_DevelopmentSettings", "saveVersion": "{{saveVersion}}" }""");
        // Names go into the JSON unescaped, so they must hold no quotes or backslashes.
        // Core_Loading is named here as the loading screen, but a scene for it exists only if the
        // caller lists one.
        File.WriteAllText(Path.Combine(resources, "SceneManagementData", "MainScenesData.json"), $$"""
            { "type": "QX_SceneManagement_MainScenesData",
              "environmentScenes": [{{Names(environments)}}],
              "uiScenes": [{{Names(uiScenes)}}],
              "progressionDatas": [{{string.Join(", ", mainCores.Select(c => $$"""{ "core": { "sceneName": "{{c}}" } }"""))}}],
              "additionalCoresList": [ { "coreId": "loadingScreenCore", "sceneSerializationData": { "sceneName": "Core_Loading" } } ] }
            """);
        var relations = new StringBuilder();
        foreach (var (core, levels) in coreLevels)
        {
            // A core without its own lists gets empty ones.
            var envs = coreEnvironments?.GetValueOrDefault(core) ?? [];
            var uis = coreUi?.GetValueOrDefault(core) ?? [];
            File.WriteAllText(Path.Combine(resources, "SceneManagementData", "CoreDatas", core + ".json"), $$"""
                { "type": "QX_SceneManagement_CoreScenesData",
                  "environmentScenes": [{{Names(envs)}}],
                  "uiScenes": [{{Names(uis)}}],
                  "coreProgressions": [{{string.Join(", ", levels.Select(l => $$"""{ "scene": { "sceneName": "{{l}}" } }"""))}}] }
                """);
            // The separator goes before each entry but the first, which keeps the JSON array
            // valid.
            if (relations.Length > 0)
            {
                relations.Append(", ");
            }

            // The reference leaves out the .json ending of the file written above.
            relations.Append($$"""{ "coreScene": { "sceneName": "{{core}}" }, "coreScenesData": "@Resources/SceneManagementData/CoreDatas/{{core}}" }""");
        }

        File.WriteAllText(Path.Combine(resources, "SceneManagementData", "CoreDatas", "CoreSceneDataRelations.json"),
            $$"""{ "type": "QX_SceneManagement_CoreSceneDataRelations", "coreDatas": [ {{relations}} ] }""");

        Scenes = new InMemorySceneSource();
        Scenes.Add("Loader", s =>
        {
            var gm = new SceneObject("GameManager");
            gm.AddComponent<QX_GameManagement_GameManager>();
            // The hook runs each time the loader scene is built, after the game manager has been
            // added.
            decorateLoader?.Invoke(gm);
        });
        // A core may appear in the progression, in the level table or in both, and Distinct
        // registers it once.
        foreach (var core in mainCores.Concat(coreLevels.Keys).Distinct())
        {
            Scenes.Add(core, s => new SceneObject("CoreSceneLoader").AddComponent<QX_SceneManagement_CoreSceneLoader>());
        }

        // The same name may stand in several lists, for example an extra scene that is also a UI
        // scene, and needs only one builder.
        var others = environments.Concat(uiScenes).Concat(coreLevels.Values.SelectMany(l => l))
            .Concat(coreEnvironments?.Values.SelectMany(v => v) ?? [])
            .Concat(coreUi?.Values.SelectMany(v => v) ?? [])
            .Concat(extraScenes ?? [])
            .Distinct();
        foreach (var name in others)
        {
            Scenes.Add(name, s => new SceneObject(name).AddComponent<StartProbe>());
        }
    }

    public string AssetsRoot { get; }

    public InMemorySceneSource Scenes { get; }

    /// <summary>
    /// Without a data folder the host creates and deletes its own.
    /// </summary>
    public GameHost CreateHost(string? dataDir = null) => new(AssetsRoot, Scenes, dataDir);

    private static string Names(IEnumerable<string> names) =>
        string.Join(", ", names.Select(n => $$"""{ "sceneName": "{{n}}" }"""));

    public void Dispose() => TempFolder.Delete(AssetsRoot);
}

/// <summary>Records the frame on which a scene's components started.</summary>
internal sealed class StartProbe : Behaviour
{
    /// <summary>
    /// The list is static, so entries carry over from one host to the next unless a test clears
    /// them.
    /// </summary>
    public static readonly List<(string Scene, int Frame)> Started = [];

    /// <summary>
    /// An object that belongs to no scene is recorded under "?".
    /// </summary>
    protected override void Start() => Started.Add((sceneObject.scene?.name ?? "?", Time.frameCount));
}
