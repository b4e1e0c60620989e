/*
 * Checks the life of a QX_Patterns_SingletonMono: when Instance creates an object, when the slot
 * empties, what happens to a second copy, and whether a manager outlives its scene. The small
 * managers below differ in what their initialisation hook, UseThisInsteadOfBoot, does to
 * keepBetweenScenes, or count how often it runs. Scenes are declared as builders, loaded and
 * unloaded through FoundationRuntime, and the slot is then read through Instance and IsNull.
 */
using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Foundation;

public class CountingManager : QX_Patterns_SingletonMono<CountingManager>
{
    /// <summary>
    /// Static, so it lives on across runtimes; the constructor of SingletonTests must reset it for
    /// the counts to hold.
    /// </summary>
    public static int Boots;

    public int Boot;

    /// <summary>
    /// Increments before assigning, so the first manager initialised in a test has Boot 1 and the
    /// next one 2.
    /// </summary>
    protected override void UseThisInsteadOfBoot() => Boot = ++Boots;
}

/// <summary>Forces itself alive, whatever the scene says.</summary>
public class AlwaysKeptManager : QX_Patterns_SingletonMono<AlwaysKeptManager>
{
    protected override void UseThisInsteadOfBoot() => keepBetweenScenes = true;
}

/// <summary>Refuses to survive scene changes, whatever the scene says.</summary>
public class NeverKeptManager : QX_Patterns_SingletonMono<NeverKeptManager>
{
    protected override void UseThisInsteadOfBoot() => keepBetweenScenes = false;
}

/// <summary>Keeps what the scene set.</summary>
public class PlainManager : QX_Patterns_SingletonMono<PlainManager>
{
    protected override void UseThisInsteadOfBoot()
    {
    }
}

/// <summary>
/// A second component for the duplicate's object, to show that the whole object goes and not just
/// its manager.
/// </summary>
public class Companion : Behaviour
{
}

public class SingletonTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this runs before each of
    /// them.
    /// </summary>
    public SingletonTests() => CountingManager.Boots = 0;

    [Fact]
    public void Instance_creates_an_object_named_after_the_class_with_its_initialisation_done()
    {
        using var rt = new FoundationRuntime();
        Assert.True(CountingManager.IsNull);

        var manager = CountingManager.Instance;

        Assert.Equal("CountingManager", manager.sceneObject.name);
        Assert.Equal(1, manager.Boot);
        Assert.Same(manager, CountingManager.Instance);
        Assert.Same(manager.sceneObject, SceneObject.Find("CountingManager"));
        Assert.False(CountingManager.IsNull);
        Assert.Equal(1, CountingManager.Boots);
    }

    [Fact]
    public void IsNull_never_creates()
    {
        using var rt = new FoundationRuntime();

        // Asked twice, because a first read that created a manager would show in the second.
        Assert.True(CountingManager.IsNull);
        Assert.True(CountingManager.IsNull);

        Assert.Null(SceneObject.Find("CountingManager"));
        Assert.Equal(0, CountingManager.Boots);
    }

    [Fact]
    public void A_second_copy_in_a_loaded_scene_loses_its_whole_object_and_the_first_is_not_initialised_again()
    {
        using var rt = new FoundationRuntime(s => s
            .Add("Managers", scene => FoundationRuntime.Place(scene, "First").AddComponent<CountingManager>())
            .Add("Again", scene =>
            {
                var copy = FoundationRuntime.Place(scene, "Copy");
                copy.AddComponent<Companion>();
                copy.AddComponent<CountingManager>();
            }));
        rt.Load("Managers");
        var first = CountingManager.Instance;

        rt.Load("Again");
        // One frame more than Load runs, so that a deferred removal of the copy is complete before
        // its scene is inspected.
        rt.Step();

        var copyScene = Scenes.GetByName("Again")!;
        // The copy was the scene's one root object, so an empty list means that Companion went
        // with it.
        Assert.Empty(copyScene.roots);
        Assert.Same(first, CountingManager.Instance);
        Assert.True(first.Exists());
        // Still 1: the copy was discarded without running its hook, and the first was not
        // initialised a second time.
        Assert.Equal(1, CountingManager.Boots);
        Assert.Equal(1, first.Boot);
    }

    [Fact]
    public void Unloading_the_scene_of_a_manager_empties_the_slot_and_the_next_read_creates_a_new_one()
    {
        using var rt = new FoundationRuntime(s => s
            .Add("Managers", scene => FoundationRuntime.Place(scene, "First").AddComponent<CountingManager>()));
        rt.Load("Managers");
        var first = CountingManager.Instance;

        rt.Unload("Managers");

        Assert.True(CountingManager.IsNull);
        var second = CountingManager.Instance;
        Assert.NotSame(first, second);
        // Boots went from 1 to 2, so the replacement ran its own initialisation. It is named after
        // the class, not "First" as the scene's object was.
        Assert.Equal(2, second.Boot);
        Assert.Equal("CountingManager", second.sceneObject.name);
    }

    /// <summary>
    /// With false, the manager survives just because its hook overrides the scene's value; with
    /// true, both agree.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_manager_that_forces_keep_alive_survives_unloading_its_scene(bool sceneSays)
    {
        using var rt = new FoundationRuntime(s => s
            .Add("Shop", scene => FoundationRuntime.Place(scene, "Coins").AddComponent<AlwaysKeptManager>().keepBetweenScenes = sceneSays));
        rt.Load("Shop");
        var manager = AlwaysKeptManager.Instance;

        rt.Unload("Shop");

        Assert.True(manager.Exists());
        Assert.Same(manager, AlwaysKeptManager.Instance);
        // Survival works by moving the object to a separate scene, which unloading "Shop" does not
        // touch.
        Assert.Equal(SceneManager.KeepAliveSceneName, manager.sceneObject.scene!.name);
    }

    [Fact]
    public void A_manager_that_refuses_keep_alive_dies_with_its_scene_even_when_the_scene_asks()
    {
        // The scene asks for true and the hook sets false. The hook has to run after the scene's
        // value is in place to win.
        using var rt = new FoundationRuntime(s => s
            .Add("Cams", scene => FoundationRuntime.Place(scene, "Cameras").AddComponent<NeverKeptManager>().keepBetweenScenes = true));
        rt.Load("Cams");
        var manager = NeverKeptManager.Instance;

        rt.Unload("Cams");

        Assert.False(manager.Exists());
        Assert.True(NeverKeptManager.IsNull);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scene_flag_is_read_after_the_initialisation(bool keep)
    {
        // PlainManager's hook leaves the flag alone, so the scene's value alone decides: true
        // survives the unload, false dies with the scene and empties the slot.
        using var rt = new FoundationRuntime(s => s
            .Add("Level", scene => FoundationRuntime.Place(scene, "Plain").AddComponent<PlainManager>().keepBetweenScenes = keep));
        rt.Load("Level");
        var manager = PlainManager.Instance;

        rt.Unload("Level");

        Assert.Equal(keep, manager.Exists());
        Assert.Equal(keep, !PlainManager.IsNull);
    }

    [Fact]
    public void A_manager_of_a_disposed_runtime_does_not_leak_into_the_next()
    {
        CountingManager old;
        using (new FoundationRuntime())
        {
            // The reference is carried out of the block, so that the manager of the next runtime
            // can be compared with it.
            old = CountingManager.Instance;
        }

        using var rt = new FoundationRuntime();

        Assert.True(CountingManager.IsNull);
        Assert.NotSame(old, CountingManager.Instance);
    }

    [Fact]
    public void Writing_Instance_empties_the_slot()
    {
        using var rt = new FoundationRuntime();
        var first = CountingManager.Instance;

        CountingManager.Instance = null;

        Assert.True(CountingManager.IsNull);
        // This read finds the slot empty and creates another manager.
        Assert.NotSame(first, CountingManager.Instance);
    }
}
