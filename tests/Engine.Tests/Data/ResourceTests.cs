/*
 * Checks how Resources turns files under the Resources folder into objects: by type, by reference
 * from other data, by folder and through a registered loader. Tests write files into an
 * AssetFolder, make a runtime, and then use the static Resources methods, which work against that
 * runtime. Results are cached, so identity checks with Same matter as much as the values. The last
 * two tests cover the layer and tag table, which is static state that has to be reset after use.
 */
namespace PoseParty.Engine.Tests.Data;

[Collection(DataCollection.Name)]
public class ResourceTests
{
    private static void WritePalettes(AssetFolder assets)
    {
        // Main uses two ways to write a colour, hex text and an array of channels, and refers to
        // Dark, which spells its type as a full name. Ramp is a Curve, so that loads by type have
        // something to leave out.
        assets.Write("Resources/Colors/Main.json", """
            { "type": "Palette", "main": "#FF0000", "swatches": ["#00FF00", [0, 0, 1, 1]], "fallback": "@Resources/Colors/Sub/Dark", "mask": ["DragSurface"] }
            """);
        assets.Write("Resources/Colors/Sub/Dark.json", """{ "type": "PoseParty.Engine.Tests.Data.Palette", "main": "#000000" }""");
        assets.Write("Resources/Colors/Ramp.json", """{ "type": "Curve", "keys": [0, 0.5, 1] }""");
    }

    [Fact]
    public void A_data_asset_loads_with_its_fields_name_and_path_and_is_cached_per_runtime()
    {
        using var assets = new AssetFolder();
        WritePalettes(assets);
        var runtime = assets.NewRuntime();

        var main = Resources.Load<Palette>("Colors/Main")!;

        Assert.Equal(Color.red, main.main);
        Assert.Equal([Color.green, Color.blue], main.swatches);
        // The fixture's layer table gives DragSurface the number 8, so the mask has bit 8 set: 1
        // << 8 is 256.
        Assert.Equal(new LayerMask(1 << 8), main.mask);
        Assert.Equal("Main", main.name);
        Assert.Equal("Colors/Main", main.resourcePath);
        Assert.Same(Resources.Load<Palette>("Colors/Sub/Dark"), main.fallback);
        Assert.Same(main, Resources.Load<Palette>("Colors/Main"));
        Assert.Same(main, Resources.Load<DataAsset>("Colors/Main"));

        // NewRuntime disposes the first runtime and makes another over the same files. The same
        // path must now give a new object, so the cache does not outlive its runtime.
        assets.NewRuntime();
        Assert.NotSame(main, Resources.Load<Palette>("Colors/Main"));
        Assert.NotSame(runtime, assets.Runtime);
    }

    [Fact]
    public void A_missing_resource_is_null_and_logs_nothing()
    {
        using var assets = new AssetFolder();
        using var log = new LogCapture();
        assets.NewRuntime();

        // Asking for a missing path in code gives null, unlike a reference to a missing resource
        // in a scene, which is a DataFormatException.
        Assert.Null(Resources.Load<Palette>("Colors/Nowhere"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Any_class_with_a_parameterless_constructor_loads_and_the_type_may_be_left_out()
    {
        using var assets = new AssetFolder();
        assets.Write("Resources/Config.json", """{ "type": "PlainConfig", "version": 3, "title": "Pose" }""");
        assets.Write("Resources/Bare.json", """{ "version": 4 }""");
        assets.NewRuntime();

        Assert.Equal(3, Resources.Load<PlainConfig>("Config")!.version);
        Assert.Equal("Pose", Resources.Load<PlainConfig>("Config")!.title);
        Assert.Equal(4, Resources.Load<PlainConfig>("Bare")!.version);
    }

    /// <summary>
    /// Each row is written as Colors/Main.json, next to a Colors/Broken.json whose colour is the
    /// number 5. That is why a fallback to Colors/Main is a reference to itself, and a fallback to
    /// Colors/Broken fails inside the second file. The failure is still blamed on $.fallback in
    /// Main, with the inner file and path quoted in the message; two rows share that JSON to check
    /// both parts.
    /// </summary>
    public static TheoryData<string, string, string> BrokenAssets => new()
    {
        { """{ "type": "Palette", "main": "red" }""", "$.main", "'red' is not one" },
        { """{ "type": "Palette", "mian": "#FF0000" }""", "$.mian", "a field of Palette" },
        { """{ "type": "Nothing" }""", "$.type", "'Nothing' is not a known" },
        { """{ "type": "Curve" }""", "$.type", "a Palette ('Curve' is PoseParty.Engine.Tests.Data.Curve)" },
        { """{ "type": "Palette", "fallback": "@Resources/Colors/Broken" }""", "$.fallback", "a resource that loads" },
        { """{ "type": "Palette", "fallback": "@Resources/Colors/Broken" }""", "$.fallback", "Broken.json: at $.main" },
        { """{ "type": "Palette", "fallback": "@Resources/Colors/Main" }""", "$.fallback", "does not refer to itself" },
        { """[1, 2]""", "$", "an object" },
        { """{ "type": "Palette", "spot": "#a" }""", "$.spot", "a data asset cannot point at scene objects" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_broken_asset_names_file_and_path(string json, string jsonPath, string expected)
    {
        using var assets = new AssetFolder();
        assets.Write("Resources/Colors/Main.json", json);
        assets.Write("Resources/Colors/Broken.json", """{ "type": "Palette", "main": 5 }""");
        assets.NewRuntime();

        var e = Assert.Throws<DataFormatException>(() => Resources.Load<Palette>("Colors/Main"));

        Assert.Equal(assets.PathOf("Resources/Colors/Main.json"), e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_an_asset_as_the_wrong_type_throws()
    {
        using var assets = new AssetFolder();
        WritePalettes(assets);
        assets.NewRuntime();
        // Loads the file under its real type first, so the wrong request meets a Curve that is
        // already cached. The Curve row in BrokenAssets covers the other route, where the mismatch
        // is found while reading the type key.
        Resources.Load<Curve>("Colors/Ramp");

        var e = Assert.Throws<DataFormatException>(() => Resources.Load<Palette>("Colors/Ramp"));

        Assert.Contains("Ramp.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("the file holds a Curve", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadAll_finds_every_asset_of_the_type_under_the_folder_in_path_order()
    {
        using var assets = new AssetFolder();
        WritePalettes(assets);
        assets.NewRuntime();

        var all = Resources.LoadAll<Palette>("Colors");

        Assert.Equal(["Colors/Main", "Colors/Sub/Dark"], all.Select(p => p.resourcePath));
        Assert.Same(Resources.Load<Palette>("Colors/Main"), all[0]);
        // An empty folder name searches from the Resources root. The palettes and the fixture's
        // Layers.json lie there too and must be passed over without an error, leaving only Ramp.
        Assert.Single(Resources.LoadAll<Curve>(""));
        Assert.Empty(Resources.LoadAll<Palette>("Nowhere"));
    }

    [Fact]
    public void A_registered_loader_serves_its_type_and_is_cached()
    {
        using var assets = new AssetFolder();
        assets.Write("Resources/Texts/Hello.txt", "hello there");
        var calls = 0;
        // The loader gets the full path without an extension and adds its own; null means there is
        // no such file. It is registered before the runtime is made and must still serve it.
        Resources.RegisterLoader(full =>
        {
            calls++;
            return File.Exists(full + ".txt") ? new TextBlob { text = File.ReadAllText(full + ".txt") } : null;
        });
        try
        {
            assets.NewRuntime();
            Assert.Equal("hello there", Resources.Load<TextBlob>("Texts/Hello")!.text);
            Assert.Same(Resources.Load<TextBlob>("Texts/Hello"), Resources.Load<TextBlob>("Texts/Hello"));
            // Three loads of the same path ran the loader once. This is checked before the missing
            // path is tried, as that may call the loader again.
            Assert.Equal(1, calls);
            Assert.Null(Resources.Load<TextBlob>("Texts/Missing"));
        }
        finally
        {
            // The registration is static and would otherwise stay in place for later tests.
            Resources.UnregisterLoader<TextBlob>();
        }
    }

    [Fact]
    public void Scene_fields_refer_to_the_same_cached_asset()
    {
        using var assets = new AssetFolder();
        WritePalettes(assets);
        using var runtime = assets.StartScene("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "palette": "@Resources/Colors/Main" } ] },
                           { "name": "B", "components": [ { "type": "Probe", "palette": "@Resources/Colors/Main" } ] } ] }
            """);

        var a = AssetFolder.Find("A").GetComponent<Probe>()!.palette;
        Assert.Same(Resources.Load<Palette>("Colors/Main"), a);
        Assert.Same(a, AssetFolder.Find("B").GetComponent<Probe>()!.palette);
    }

    [Fact]
    public void The_layer_table_names_layers_and_tags_for_each_runtime()
    {
        using var assets = new AssetFolder();
        assets.Write("Resources/Layers.json", """{ "layers": { "Default": 0, "Floor": 12 }, "tags": ["Handle"] }""");
        using var runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new InMemorySceneSource().Add("Main", _ => { }),
            AssetsRoot = assets.Root,
            PersistentDataPath = assets.PathOf("data"),
        });

        // First use of the layer names reads the table, with no data file read before.
        Assert.Equal(12, LayerMask.NameToLayer("Floor"));
        // UI is layer 5 in the table the fixture writes, but this test replaced that file, so the
        // name is unknown and gives -1.
        Assert.Equal(-1, LayerMask.NameToLayer("UI"));
        Assert.True(Layers.IsTag("Handle"));
        // Untagged is a tag even though this table lists only Handle.
        Assert.True(Layers.IsTag("Untagged"));

        assets.Write("Resources/Layers.json", """{ "layers": { "Default": 0, "Floor": 12, "Wall": 12 } }""");
        assets.NewRuntime();
        // The bad table is reported by the first name lookup, not by NewRuntime. Floor and Wall
        // both claim 12, and the later entry is the one blamed.
        var e = Assert.Throws<DataFormatException>(() => LayerMask.NameToLayer("Floor"));
        Assert.Equal("$.layers.Wall", e.JsonPath);
        Assert.Contains("12 is already 'Floor'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_project_layer_table_has_the_game_layers()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder until a parent holds the project's layer file; dir
        // becomes null once the top of the drive is passed.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "assets", "Resources", "Layers.json")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        var file = Path.Combine(dir.FullName, "assets", "Resources", "Layers.json");
        try
        {
            LayerTable.Load(file);
            Assert.Equal(8, LayerMask.NameToLayer("DragSurface"));
            Assert.Equal(9, LayerMask.NameToLayer("IKTarget"));
            Assert.Equal(10, LayerMask.NameToLayer("Character"));
            Assert.Equal(11, LayerMask.NameToLayer("Environment"));
            Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
            Assert.True(Layers.IsTag("MainCamera"));
        }
        finally
        {
            // No AssetFolder is used here to reset the layers on Dispose, so the test must do it,
            // even when an assertion fails.
            Layers.Reset();
        }
    }
}
