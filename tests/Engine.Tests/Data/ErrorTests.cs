/*
 * Checks that bad scene and template data is refused as a whole, with an error that leads to the
 * exact spot. Each test writes JSON into a temporary AssetFolder, makes a runtime over it, and
 * expects a DataFormatException when the scene starts or the template is instantiated. The File,
 * JsonPath and message are compared with the place of the mistake, and several tests also check
 * that no component or object was created. One test covers the opposite case, where a full type
 * name settles an ambiguity.
 */
namespace PoseParty.Engine.Tests.Data;

[Collection(DataCollection.Name)]
public class ErrorTests
{
    /// <summary>
    /// Each row holds a scene, the JSON path to blame and a piece of the expected message. Rows
    /// keep the rest of the scene valid, so the named path is the only thing to report. For
    /// example, 256 for the byte field b must be blamed at $.objects[0].components[0].b with the
    /// range 0 to 255. For a duplicate id the later object is blamed and the message gives the path
    /// of the earlier one. When adding a row, count array indexes from 0 and use types from the
    /// fixtures, since the message texts name them.
    /// </summary>
    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        // unknown type
        { """{ "objects": [ { "id": "a" }, { "id": "b", "components": [ { "type": "NoSuchThing" } ] } ] }""", "$.objects[1].components[0].type", "'NoSuchThing' is not a known Component type" },
        // unknown field
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "value": 1 }, { "type": "AllKinds", "snapDistance": 0.1 } ] } ] }""", "$.objects[0].components[1].snapDistance", "'snapDistance' is not one" },
        // a private field without [Serialize] is not data
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "_notData": 1 } ] } ] }""", "$.objects[0].components[0]._notData", "'_notData' is not one" },
        // bad values
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "f": "fast" } ] } ] }""", "$.objects[0].components[0].f", "a number" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "i": 1.5 } ] } ] }""", "$.objects[0].components[0].i", "a whole number" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "b": 256 } ] } ] }""", "$.objects[0].components[0].b", "0 to 255" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "mood": "Sleepy" } ] } ] }""", "$.objects[0].components[0].mood", "'Sleepy' is not one" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "color": "#12345" } ] } ] }""", "$.objects[0].components[0].color", "'#12345' is not one" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "v3": [1, 2] } ] } ] }""", "$.objects[0].components[0].v3", "[x, y, z]" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "floats": [1, "x"] } ] } ] }""", "$.objects[0].components[0].floats[1]", "a number" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "mask": ["Nowhere"] } ] } ] }""", "$.objects[0].components[0].mask[0]", "'Nowhere' is not one" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "settings": { "speed": 1, "sped": 2 } } ] } ] }""", "$.objects[0].components[0].settings.sped", "a field of Settings" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "AllKinds", "v2": null } ] } ] }""", "$.objects[0].components[0].v2", "not null" },
        { """{ "objects": [ { "id": "a", "tag": "Boss" } ] }""", "$.objects[0].tag", "'Boss' is not one" },
        { """{ "objects": [ { "id": "a", "layer": "Sky" } ] }""", "$.objects[0].layer", "'Sky' is not one" },
        { """{ "objects": [ { "id": "a", "colour": "#FFFFFF" } ] }""", "$.objects[0].colour", "an object key" },
        { """{ "objects": [ { "id": "a", "rect": { "anchorMiddle": [0, 0] } } ] }""", "$.objects[0].rect.anchorMiddle", "'anchorMiddle' is not one" },
        // dangling references
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "other": "#ghost/Probe" } ] } ] }""", "$.objects[0].components[0].other", "'#ghost' is not defined" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "other": "#b/Probe" } ] }, { "id": "b" } ] }""", "$.objects[0].components[0].other", "'#b' has none" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "others": ["#a", "#b"] } ] }, { "id": "b" } ] }""", "$.objects[0].components[0].others[1]", "'#b' has none" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "target": "#a/Arm" } ] } ] }""", "$.objects[0].components[0].target", "'Arm' is not one" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "other": "#a/AllKinds" } ] } ] }""", "$.objects[0].components[0].other", "AllKinds is not one" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "other": "a" } ] } ] }""", "$.objects[0].components[0].other", "a reference" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "onClick": { "target": "#a/Probe", "method": "Pong" } } ] } ] }""", "$.objects[0].components[0].onClick.method", "'Pong' is not one" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "palette": "@Resources/Nope" } ] } ] }""", "$.objects[0].components[0].palette", "Resources/Nope does not exist" },
        { """{ "objects": [ { "id": "a", "template": "Missing/Thing" } ] }""", "$.objects[0].template", "Templates/Missing/Thing.json does not exist" },
        // duplicate id, also across nesting levels
        { """{ "objects": [ { "id": "a", "children": [ { "id": "x" } ] }, { "id": "x" } ] }""", "$.objects[1].id", "'x' is also the id at $.objects[0].children[0]" },
        // not JSON at all
        { """{ "objects": [ { "id": "a", } """, "$", "well-formed JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_names_file_and_path_and_loads_nothing(string scene, string jsonPath, string expected)
    {
        // Declared before the runtime, so it is disposed after it: the runtime is closed before
        // its folder is deleted. AssetFolder.Dispose also disposes the runtime it made, so Dispose
        // runs twice on the same runtime and must tolerate that.
        using var assets = new AssetFolder();
        assets.Write("Scenes/BuildList.json", """{ "scenes": ["Main"] }""");
        assets.Write("Scenes/Main.scene.json", scene);
        using var runtime = assets.NewRuntime();

        // NewRuntime succeeds even with a broken scene on disk; the file is only reported when
        // Start loads the scene.
        var e = Assert.Throws<DataFormatException>(runtime.Start);

        var file = assets.PathOf("Scenes/Main.scene.json");
        Assert.Equal(file, e.File);
        // Only the start of the path is compared here, so a reported path may go deeper than the
        // one in the row. The message must still contain the row's path in full.
        Assert.StartsWith(jsonPath, e.JsonPath, StringComparison.Ordinal);
        Assert.Contains(file, e.Message, StringComparison.Ordinal);
        Assert.Contains(jsonPath, e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The AssetFolder constructor set this counter to zero. In the unknown field row a valid
        // Probe comes before the broken component, so a count of 0 shows that the scene is checked
        // through before the first component is constructed.
        Assert.Equal(0, Probe.Created);
        Assert.Null(runtime.Scenes.GetByName("Main"));
        // Passing true includes inactive objects, so a half-built object left switched off would
        // be found too.
        Assert.Empty(SceneObject.FindObjectsOfType<Transform>(true));
    }

    /// <summary>
    /// Two classes named Twin live in the namespaces One and Two. A short name that matches both
    /// must be refused, with both full names in the message so the author of the data can pick one.
    /// </summary>
    [Fact]
    public void An_ambiguous_short_type_name_names_both_types()
    {
        using var assets = new AssetFolder();
        assets.Write("Scenes/BuildList.json", """{ "scenes": ["Main"] }""");
        assets.Write("Scenes/Main.scene.json", """{ "objects": [ { "id": "a", "components": [ { "type": "Twin" } ] } ] }""");
        using var runtime = assets.NewRuntime();

        var e = Assert.Throws<DataFormatException>(runtime.Start);

        Assert.Equal("$.objects[0].components[0].type", e.JsonPath);
        Assert.Contains("PoseParty.Engine.Tests.Data.One.Twin", e.Message, StringComparison.Ordinal);
        Assert.Contains("PoseParty.Engine.Tests.Data.Two.Twin", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_type_name_resolves_where_the_short_one_is_ambiguous()
    {
        using var assets = new AssetFolder();
        using var runtime = assets.StartScene("""{ "objects": [ { "id": "a", "name": "A", "components": [ { "type": "PoseParty.Engine.Tests.Data.Two.Twin" } ] } ] }""");

        // Both lookups are needed: the first shows that the component was added, the second that
        // it is not the Twin from the other namespace.
        Assert.NotNull(AssetFolder.Find("A").GetComponent<Two.Twin>());
        Assert.Null(AssetFolder.Find("A").GetComponent<One.Twin>());
    }

    [Fact]
    public void An_error_in_a_template_names_the_template_file_and_its_path_and_the_scene_loads_nothing()
    {
        using var assets = new AssetFolder();
        // The mistake is text in the int field value, one level down in the template, so its path
        // starts at the template's own root and not at the scene's.
        assets.Write("Templates/Characters/Dancer.json", """
            { "name": "Dancer", "children": [ { "name": "Body", "components": [ { "type": "Probe", "value": "tall" } ] } ] }
            """);
        assets.Write("Scenes/BuildList.json", """{ "scenes": ["Main"] }""");
        // The object "ok" is valid and comes first; it is there to show that it is not created
        // when a later object fails.
        assets.Write("Scenes/Main.scene.json", """{ "objects": [ { "id": "ok", "components": [ { "type": "Probe" } ] }, { "id": "p", "template": "Characters/Dancer" } ] }""");
        using var runtime = assets.NewRuntime();

        var e = Assert.Throws<DataFormatException>(runtime.Start);

        // The error has two layers. The outer one points at the template key in the scene that
        // asked for the template, and the inner one gives the template file and the path inside
        // it. The outer message names the template file as well, so it is useful without the inner
        // exception.
        Assert.Equal("$.objects[1].template", e.JsonPath);
        var inner = Assert.IsType<DataFormatException>(e.InnerException);
        Assert.Equal(assets.PathOf("Templates/Characters/Dancer.json"), inner.File);
        Assert.Equal("$.children[0].components[0].value", inner.JsonPath);
        Assert.Contains("Dancer.json", e.Message, StringComparison.Ordinal);
        Assert.Equal(0, Probe.Created);
    }

    [Fact]
    public void A_template_that_contains_itself_is_an_error()
    {
        using var assets = new AssetFolder();
        // A uses B and B uses A, so the loop only shows after following two files; without a
        // check, expansion would not end.
        assets.Write("Templates/A.json", """{ "name": "A", "children": [ { "template": "B" } ] }""");
        assets.Write("Templates/B.json", """{ "name": "B", "children": [ { "template": "A" } ] }""");
        using var runtime = assets.NewRuntime();

        var e = Assert.Throws<DataFormatException>(() => Templates.Instantiate("A"));

        // ToString includes the inner exceptions, so the text is found at whichever level of the
        // nested template errors it was raised.
        Assert.Contains("does not contain itself", e.ToString(), StringComparison.Ordinal);
        Assert.Empty(SceneObject.FindObjectsOfType<Transform>(true));
    }
}
