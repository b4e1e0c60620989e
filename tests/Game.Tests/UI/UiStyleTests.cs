/*
 * Checks the style file through UiStyle.Current, which reads it from the assets root of the
 * running runtime. Write puts a version of the file there, and Read writes first and then asks for
 * the style, an order that matters because the style comes from that file. A direct request for a
 * broken file throws, while components that wake on a bad name or a bad file report through the
 * log and the game's failure message. Styled builds the waking objects, and Objects walks the
 * scene files for the names they use.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;
using PoseParty.Game.UI;

namespace PoseParty.Game.Tests.UI;

/// <summary>
/// The one style of the screens: the shipped file holds every style the scenes name, a bad value is an error naming
/// the file and the place in it, and a styled box or text takes its style's look.
/// </summary>
public sealed class UiStyleTests
{
    /// <summary>
    /// The shipped text is read once. Tests that need a broken file edit a copy of this string and
    /// write that under the runtime's assets root.
    /// </summary>
    private static readonly string ShippedStyle = File.ReadAllText(
        Path.Combine(AssetPaths.FindAssetsRoot(), "Resources", "UI", "Style.json"));

    [Fact]
    public void Every_style_a_scene_names_is_in_the_shipped_file()
    {
        using var rt = new FoundationRuntime();
        var style = Read(ShippedStyle, rt);
        var named = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(AssetPaths.FindAssetsRoot(), "Scenes"), "*.scene.json"))
        {
            foreach (var obj in Objects(JsonNode.Parse(File.ReadAllText(file))!["objects"]!.AsArray()))
            {
                var components = obj["components"]?.AsArray() ?? [];
                // What a UiStyled role means depends on the other components of the object, so
                // their types are gathered before the loop.
                var types = components.Select(c => (string)c!["type"]!).ToList();
                foreach (var c in components)
                {
                    var where = $"{Path.GetFileName(file)}: {obj["id"]}";
                    switch ((string)c!["type"]!)
                    {
                        // Image is tried first, so an object with both an Image and a Text is
                        // looked up as a box. The lookup is the check itself: a name missing from
                        // the file is an error that quotes where.
                        case "UiStyled" when types.Contains("Image"):
                            style.Box((string)c["role"]!, where);
                            named++;
                            break;
                        case "UiStyled":
                            Assert.True(types.Contains("Text"), where + " styles neither an image nor a text");
                            style.Text((string)c["role"]!, where);
                            named++;
                            break;
                        case "ScreenTransition" or "ScreenExit" or "GiveWay":
                            style.Transition((string)c["role"]!, where);
                            named++;
                            break;
                    }
                }
            }
        }

        // Without this floor the test would pass on nothing, for instance if the file pattern
        // matched no scene or the components went by other type names.
        Assert.True(named > 50, $"only {named} styled objects in the scenes");
    }

    /// <summary>An edit of the shipped file → the JSON path the error names.</summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "\"radius\": 56", "\"radius\": -4", "$.boxes[11].radius" },
        { "\"gloss\": 0.2,", "\"gloss\": 1.5,", "$.boxes[0].gloss" },
        { "{\"name\": \"primary\"", "{\"name\": \"hero\"", "$.boxes[1].name" },
        { "\"seconds\": 0.24, \"from\": 0.86", "\"seconds\": 3, \"from\": 0.86", "$.transitions[0].seconds" },
        { "\"seconds\": 0.24, \"from\": 0.86", "\"seconds\": 0.24, \"from\": 0", "$.transitions[0].from" },
        { "{\"name\": \"small\", \"size\": 56}", "{\"name\": \"small\", \"size\": 0}", "$.texts[4].size" },
        { "\"pressScale\": 0.9", "\"pressScale\": 1.4", "$.pressScale" },
        // A way out that shrinks the screen instead of letting it drift outwards.
        { "\"kind\": \"Leave\", \"seconds\": 0.2, \"from\": 1.15", "\"kind\": \"Leave\", \"seconds\": 0.2, \"from\": 0.5", "$.transitions[3].from" },
        // A typo in a value the binder reads: its own error, naming the file too.
        { "\"radius\": 56", "\"radius\": \"round\"", "$.boxes[11].radius" },
    };

    /// <summary>
    /// Indices in the paths count from zero, so $.boxes[11] is the twelfth box. Renaming "primary"
    /// to "hero" makes two boxes of one name, and the error points at the renamed one,
    /// $.boxes[1].name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_value_is_an_error_naming_the_file_and_the_place(string from, string to, string at)
    {
        // Replace returns the text unchanged when it finds nothing, so a reworded style file would
        // otherwise show up as a puzzling missing exception. Replace also changes each occurrence,
        // which is why some edits carry a neighbouring value to stay specific.
        Assert.Contains(from, ShippedStyle);
        using var rt = new FoundationRuntime();
        var e = Assert.Throws<DataFormatException>(() => Read(ShippedStyle.Replace(from, to, StringComparison.Ordinal), rt));
        // Only the end of the path is compared, since the folder before it depends on the
        // runtime's assets root.
        Assert.EndsWith(Path.Combine("Resources", "UI", "Style.json"), e.File);
        Assert.Equal(at, e.JsonPath);
    }

    [Fact]
    public void A_styled_box_and_text_take_their_look_and_an_unknown_name_says_who_asked()
    {
        using var rt = new FoundationRuntime();
        Write(rt, ShippedStyle);
        var box = Styled("Perform", "hero", o => o.AddComponent<Image>());
        var image = box.GetComponent<Image>()!;
        var shape = box.GetComponent<BoxShape>()!;
        // The expected look comes from the loaded style, not from numbers written here, so
        // retuning the shipped file leaves this test valid.
        var hero = UiStyle.Current.Box("hero", "test");
        Assert.Equal(hero.color, image.color);
        Assert.Equal((hero.radius, hero.depth, hero.gloss, hero.rimWidth), (shape.radius, shape.depth, shape.gloss, shape.rimWidth));
        Assert.True(shape.shadowColor.a > 0f);

        // The colour is set while the object is still inactive, so it is in place before the style
        // is applied and would show any overwriting.
        var text = Styled("Title", "header", o => o.AddComponent<Text>().color = new Color(1f, 0.9f, 0.3f)).GetComponent<Text>()!;
        Assert.Equal(UiStyle.Current.Text("header", "test").size, text.fontSize);
        // A type style without a colour leaves the caption's own.
        Assert.Equal(new Color(1f, 0.9f, 0.3f), text.color);

        // The error reaches the log as any failure of a waking component does.
        Styled("Stray", "heroo", o => o.AddComponent<Image>());
        // Single demands exactly one matching line: neither a silent miss nor a repeated report
        // passes.
        var error = Assert.Single(rt.Log.Lines(LogLevel.Error), l => l.Contains("heroo", StringComparison.Ordinal));
        Assert.Contains(Path.Combine("Resources", "UI", "Style.json"), error);
        Assert.Contains("'Stray'", error);
    }

    /// <summary>A UI object with its graphic and a style's name, woken as a scene wakes it (the name set first).</summary>
    internal static SceneObject Styled(string name, string role, Action<SceneObject> graphic)
    {
        var obj = new SceneObject(name);
        // On an active object UiStyled would wake inside AddComponent, before its role is
        // assigned. Switching the object on last also means the graphic is there when the style is
        // applied.
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        graphic(obj);
        obj.AddComponent<UiStyled>().role = role;
        obj.SetActive(true);
        return obj;
    }

    [Fact]
    public void A_broken_style_file_stops_the_game_once_with_its_message_and_leaves_the_screens_unstyled()
    {
        using var rt = new FoundationRuntime();
        // The same edit as the first row of BadFiles, hence the same path, $.boxes[11].radius, in
        // the message below.
        Write(rt, ShippedStyle.Replace("\"radius\": 56", "\"radius\": -4", StringComparison.Ordinal));
        var first = Styled("Plate", "panel", o => o.AddComponent<Image>());
        Styled("Title", "header", o => o.AddComponent<Text>());
        // Three objects wake on the broken file, yet the log may hold only one line about
        // Style.json.
        Styled("Card", "panel", o => o.AddComponent<ScreenTransition>());

        var failure = Core.GameFailure.For(rt.Runtime);
        Assert.NotNull(failure);
        Assert.Contains(Path.Combine("Resources", "UI", "Style.json") + ": at $.boxes[11].radius", failure);
        Assert.Single(rt.Log.Lines(LogLevel.Error), l => l.Contains("Style.json", StringComparison.Ordinal));
        // White is the colour of an Image that no style has touched.
        Assert.Equal(Color.white, first.GetComponent<Image>()!.color);
    }

    internal static void Write(FoundationRuntime rt, string json)
    {
        var file = Path.Combine(rt.Runtime.AssetsRoot, "Resources", "UI", "Style.json");
        // Creates missing folders and does nothing if they exist, so Write can be called on any
        // runtime.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    private static UiStyle Read(string json, FoundationRuntime rt)
    {
        Write(rt, json);
        return UiStyle.Current;
    }

    /// <summary>
    /// Walks depth first, each parent before its children: A with children B and C, where B holds
    /// D, comes out as A, B, D, C. A node without a children array simply ends its branch.
    /// </summary>
    private static IEnumerable<JsonNode> Objects(JsonArray nodes)
    {
        foreach (var n in nodes)
        {
            yield return n!;
            if (n!["children"] is JsonArray children)
            {
                foreach (var c in Objects(children))
                {
                    yield return c;
                }
            }
        }
    }
}
