/*
 * Checks the scene loader's register, ActiveScenes, against the scenes the runtime really has
 * loaded. Each test builds a small catalogue, starts a host, and in all but the last one steps
 * until level A1 exists, so the first assembly is done before the loader is called. The loader is
 * reached through its static Instance, so it has to be read after the host has started.
 */
using Core;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>The scene loader's registration per type, overrides and skipped names.</summary>
public sealed class SceneLoaderTests
{
    /// <summary>
    /// Ui2 and CoreB are buildable but named in no catalogue list by default, so they load only
    /// when a test asks for them.
    /// </summary>
    private static CatalogueFixture Fixture(string[]? ui = null) => new(
        mainCores: ["CoreA"],
        environments: ["Env0"],
        uiScenes: ui ?? ["Ui1"],
        coreLevels: new() { ["CoreA"] = ["A1"] },
        extraScenes: ["Ui1", "Ui2", "CoreB"]);

    /// <summary>
    /// Both UI scenes come from the catalogue, yet the second replaces the first instead of joining
    /// it, both in the register and among the loaded scenes.
    /// </summary>
    [Fact]
    public void A_ui_list_of_two_scenes_keeps_only_the_second()
    {
        using var fixture = Fixture(ui: ["Ui1", "Ui2"]);
        using var host = fixture.CreateHost();
        host.Start();
        host.StepUntil(() => host.Runtime.Scenes.GetByName("A1") is not null);
        host.Step(2);

        Assert.Equal(["Ui2"], QX_SceneManagement_SceneLoader.Instance.ActiveScenes[SceneType.UI]);
        Assert.NotNull(host.Runtime.Scenes.GetByName("Ui2"));
        Assert.Null(host.Runtime.Scenes.GetByName("Ui1"));
    }

    [Fact]
    public void A_name_outside_the_build_is_skipped_silently()
    {
        using var fixture = Fixture();
        using var host = fixture.CreateHost();
        host.Start();
        host.StepUntil(() => host.Runtime.Scenes.GetByName("A1") is not null);
        var loader = QX_SceneManagement_SceneLoader.Instance;
        // The names are copied with ToArray, so a later change to the loader's own collections
        // cannot alter the values compared against.
        var before = loader.ActiveScenes.ToDictionary(p => p.Key, p => p.Value.ToArray());
        var loadedBefore = host.Runtime.Scenes.Loaded.Count;

        loader.LoadScene("NotInTheBuild", SceneType.Level, SceneLoadingType.Additive);
        host.Step(2);

        Assert.False(host.Runtime.Scenes.CanLoad("NotInTheBuild"));
        foreach (var (type, names) in before)
        {
            Assert.Equal(names, loader.ActiveScenes[type]);
        }

        Assert.Equal(loadedBefore, host.Runtime.Scenes.Loaded.Count);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Override_replaces_the_registered_core_and_additive_appends()
    {
        using var fixture = Fixture();
        using var host = fixture.CreateHost();
        host.Start();
        host.StepUntil(() => host.Runtime.Scenes.GetByName("A1") is not null);
        var loader = QX_SceneManagement_SceneLoader.Instance;
        // The flag is static; the next GameHost constructor sets it back to true.
        QX_SceneManagement_CoreSceneLoader.loadActiveScenes = false;

        loader.LoadScene("CoreB", SceneType.Core, SceneLoadingType.Override);
        // The register is checked before any frame is stepped, the loaded scenes only after two.
        Assert.Equal(["CoreB"], loader.ActiveScenes[SceneType.Core]);
        loader.LoadScene("Ui2", SceneType.UI, SceneLoadingType.Additive);
        Assert.Equal(["Ui1", "Ui2"], loader.ActiveScenes[SceneType.UI]);
        host.Step(2);

        Assert.Null(host.Runtime.Scenes.GetByName("CoreA"));
        Assert.NotNull(host.Runtime.Scenes.GetByName("CoreB"));
        Assert.NotNull(host.Runtime.Scenes.GetByName("Ui1"));
        Assert.NotNull(host.Runtime.Scenes.GetByName("Ui2"));
    }

    [Theory]
    [InlineData("GetScene")]
    [InlineData("Loader")]
    public void Asking_for_a_type_without_scenes_or_the_loader_type_fails(string what)
    {
        using var fixture = Fixture();
        using var host = fixture.CreateHost();
        // No frame is stepped after Start, so the loader is asked for a level before one is
        // registered.
        host.Start();
        var loader = QX_SceneManagement_SceneLoader.Instance;
        if (what == "GetScene")
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => loader.GetScene(SceneType.Level));
        }
        else
        {
            Assert.Throws<KeyNotFoundException>(() => loader.ClearScenes(SceneType.Loader));
        }
    }
}
