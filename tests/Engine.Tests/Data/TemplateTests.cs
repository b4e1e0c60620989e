/*
 * Checks how JSON templates turn into scene objects, both from scene files and from code. The
 * tests write template files into a temporary AssetFolder, start a runtime over it, and then look
 * up the built objects by path or inspect the exception. The main concern is identity: references
 * and overrides must land in the right instance, even when templates nest. The using declarations
 * dispose in reverse order, so the runtime goes before the folder it reads from.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Data;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the tests
/// read static state such as Probe.Created and Probe.Awoken, which parallel tests would mix up.
/// </summary>
[Collection(DataCollection.Name)]
public class TemplateTests
{
    /// <summary>
    /// The root's Probe points at the head's Probe and the head points back at the root, so no
    /// build order could resolve both references at creation time. Hand has no id and carries two
    /// components, which lets a test override one of them by type name.
    /// </summary>
    private const string Dancer = """
        { "id": "root", "name": "Dancer", "components": [ { "type": "Probe", "value": 1, "other": "#head/Probe" } ],
          "children": [
            { "name": "Body", "children": [
              { "id": "head", "name": "Head", "position": [0, 1.6, 0], "components": [ { "type": "Probe", "value": 10, "target": "#root" } ] },
              { "name": "Hand", "components": [ { "type": "Probe", "value": 20 }, { "type": "AllKinds", "f": 1 } ] } ] } ] }
        """;

    /// <summary>
    /// Builds two instances of one template in a single scene, so any object, value or reference
    /// shared between them shows up as a wrong result on the rival.
    /// </summary>
    [Fact]
    public void Instances_get_their_own_objects_and_overrides_change_only_their_instance()
    {
        using var assets = new AssetFolder();
        assets.Write("Templates/Characters/Dancer.json", Dancer);
        // Override keys are child paths counted from the template root, and the empty key means
        // the root itself. The player's root therefore takes its position from the entry and its
        // scale from the "" override.
        using var runtime = assets.StartScene("""
            { "objects": [
              { "id": "player", "template": "Characters/Dancer", "name": "Player", "tag": "Player", "position": [3, 0, 0],
                "overrides": {
                  "Body/Head": { "active": false, "position": [0, 2, 0], "components": { "Probe": { "value": 11 } } },
                  "Body/Hand": { "components": { "AllKinds": { "f": 5, "enabled": false } } },
                  "": { "scale": [2, 2, 2] } } },
              { "id": "rival", "template": "Characters/Dancer", "name": "Rival" },
              { "name": "Watcher", "components": [ { "type": "Probe", "other": "#player/Body/Head:Probe", "target": "#rival" } ] } ] }
            """);

        var player = AssetFolder.Find("Player");
        var rival = AssetFolder.Find("Rival");
        Assert.Equal("Player", player.tag);
        Assert.Equal(new Vector3(3, 0, 0), player.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), player.transform.localScale);
        // The path starts with the instance's name, Player, and not with the template's own root
        // name.
        var head = AssetFolder.Find("Player/Body/Head");
        Assert.False(head.activeSelf);
        Assert.Equal(new Vector3(0, 2, 0), head.transform.localPosition);
        Assert.Equal(11, head.GetComponent<Probe>()!.value);
        var hand = AssetFolder.Find("Player/Body/Hand").GetComponent<AllKinds>()!;
        Assert.Equal(5f, hand.f);
        Assert.False(hand.enabled);

        // The other instance keeps the template's values.
        var rivalHead = AssetFolder.Find("Rival/Body/Head");
        Assert.True(rivalHead.activeSelf);
        Assert.Equal(new Vector3(0, 1.6f, 0), rivalHead.transform.localPosition);
        Assert.Equal(10, rivalHead.GetComponent<Probe>()!.value);
        Assert.True(AssetFolder.Find("Rival/Body/Hand").GetComponent<AllKinds>()!.enabled);

        // "#id" inside a template points into the same instance; outside it, into the scene file.
        Assert.Same(head.GetComponent<Probe>(), player.GetComponent<Probe>()!.other);
        Assert.Same(player, head.GetComponent<Probe>()!.target);
        Assert.Same(rivalHead.GetComponent<Probe>(), rival.GetComponent<Probe>()!.other);
        // A scene reference can step into an instance: "#player" finds the entry's id,
        // "/Body/Head" walks down the children, and ":Probe" picks the component. Without a
        // component part, "#rival" gives the object.
        var watcher = AssetFolder.Find("Watcher").GetComponent<Probe>()!;
        Assert.Same(head.GetComponent<Probe>(), watcher.other);
        Assert.Same(rival, watcher.target);
    }

    /// <summary>
    /// Feather's value is written three times: 2 in Hat, 3 where Outfit uses Hat, and 4 in the
    /// scene. The outermost one must win, so the result is 4.
    /// </summary>
    [Fact]
    public void Templates_nest_and_outer_overrides_reach_into_the_nested_instance()
    {
        using var assets = new AssetFolder();
        assets.Write("Templates/Parts/Hat.json", """
            { "name": "Hat", "components": [ { "type": "Probe", "value": 1 } ], "children": [ { "name": "Feather", "components": [ { "type": "Probe", "value": 2 } ] } ] }
            """);
        assets.Write("Templates/Outfit.json", """
            { "name": "Outfit", "children": [
              { "id": "hat", "template": "Parts/Hat", "name": "TopHat", "overrides": { "Feather": { "components": { "Probe": { "value": 3 } } } } } ],
              "components": [ { "type": "Probe", "other": "#hat/Probe" } ] }
            """);
        // The paths use TopHat, the name Outfit gives its nested instance, and not Hat. The root
        // may be renamed through the "" key, whereas a template child may not, as BrokenOverrides
        // shows.
        using var runtime = assets.StartScene("""
            { "objects": [ { "template": "Outfit",
                "overrides": { "TopHat/Feather": { "components": { "Probe": { "value": 4 } } }, "TopHat": { "active": false }, "": { "name": "Look" } } } ] }
            """);

        var look = AssetFolder.Find("Look");
        var hat = AssetFolder.Find("Look/TopHat");
        Assert.False(hat.activeSelf);
        Assert.Equal(4, AssetFolder.Find("Look/TopHat/Feather").GetComponent<Probe>()!.value);
        // An id on a nested template entry stands for the root of that nested instance, so
        // "#hat/Probe" finds the Probe declared in Hat.json.
        Assert.Same(hat.GetComponent<Probe>(), look.GetComponent<Probe>()!.other);
    }

    /// <summary>
    /// A row holds the overrides object, the JSON path the error must report, and a piece of its
    /// message. Keys containing a slash appear in the path as ['Body/Tail'], while a plain key such
    /// as Body follows a dot.
    /// </summary>
    public static TheoryData<string, string, string> BrokenOverrides => new()
    {
        { """{ "Body/Tail": { "active": false } }""", "$.objects[0].overrides['Body/Tail']", "'Body/Tail' is not one" },
        { """{ "Body/Head": { "components": { "AllKinds": { "f": 1 } } } }""", "$.objects[0].overrides['Body/Head'].components.AllKinds", "'Head' has no AllKinds" },
        { """{ "Body/Hand": { "components": { "AllKinds": { "g": 1 } } } }""", "$.objects[0].overrides['Body/Hand'].components.AllKinds.g", "a field of AllKinds" },
        { """{ "Body/Hand": { "name": "Paw" } }""", "$.objects[0].overrides['Body/Hand'].name", "no new name for a template child" },
        { """{ "Body": { "children": [] } }""", "$.objects[0].overrides.Body.children", "an override key" },
    };

    [Theory]
    [MemberData(nameof(BrokenOverrides))]
    public void A_broken_override_names_its_path_and_loads_nothing(string overrides, string jsonPath, string expected)
    {
        using var assets = new AssetFolder();
        assets.Write("Templates/Characters/Dancer.json", Dancer);
        assets.Write("Scenes/BuildList.json", """{ "scenes": ["Main"] }""");
        // With $$ the single braces are plain JSON and the double ones insert the overrides.
        assets.Write("Scenes/Main.scene.json", $$"""{ "objects": [ { "template": "Characters/Dancer", "overrides": {{overrides}} } ] }""");
        // The runtime is made without starting it, so that the call to Start can be the one
        // checked for the exception.
        using var runtime = assets.NewRuntime();

        var e = Assert.Throws<DataFormatException>(runtime.Start);

        // The error names the scene file, where the override is written, and not the template it
        // fails to match.
        Assert.Equal(assets.PathOf("Scenes/Main.scene.json"), e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // Dancer holds three Probes, so zero means the override was refused before any component
        // was made.
        Assert.Equal(0, Probe.Created);
    }

    /// <summary>
    /// Awake must run after the whole tree is built and linked. The expected entries give name,
    /// value and the name behind other, with "-" for none; Body has no Probe and so is not listed.
    /// </summary>
    [Fact]
    public void Code_instantiates_a_template_under_a_parent_and_it_wakes_once_built()
    {
        using var assets = new AssetFolder();
        assets.Write("Templates/Characters/Dancer.json", Dancer);
        using var runtime = assets.NewRuntime();
        var parent = new SceneObject("Stage");

        var dancer = Templates.Instantiate("Characters/Dancer", parent.transform);

        Assert.Same(parent.transform, dancer.transform.parent);
        Assert.Equal("Dancer", dancer.name);
        // The root's Awake already saw its reference to the head, built after it.
        Assert.Equal(["Dancer:1:Head", "Head:10:-", "Hand:20:-"], Probe.Awoken);
        runtime.Step(1f / 60f);
        // An unknown template name throws to the caller instead of returning null.
        Assert.Throws<FileNotFoundException>(() => Templates.Instantiate("Characters/Nobody"));
    }

    [Fact]
    public void A_template_field_holds_a_template_that_code_can_instantiate()
    {
        using var assets = new AssetFolder();
        assets.Write("Templates/Characters/Dancer.json", Dancer);
        using var runtime = assets.StartScene("""{ "objects": [ { "name": "Spawner", "components": [ { "type": "Probe", "prefab": "@Templates/Characters/Dancer" } ] } ] }""");

        var prefab = AssetFolder.Find("Spawner").GetComponent<Probe>()!.prefab!;
        var a = prefab.Instantiate();
        var b = prefab.Instantiate();

        Assert.Equal("Characters/Dancer", prefab.path);
        Assert.NotSame(a, b);
        // References are resolved per instance, so a's root points at a's own head even though b
        // came from the same loaded template.
        Assert.Same(a.transform.Find("Body/Head")!.GetComponent<Probe>(), a.GetComponent<Probe>()!.other);
    }
}
