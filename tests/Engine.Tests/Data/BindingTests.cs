/*
 * Checks how scene and template JSON becomes live objects: field values, object keys, references,
 * method bindings, rect transforms and wake order. Each test writes JSON through an AssetFolder,
 * starts a runtime on it, finds the built objects by name or path and inspects their components.
 * AllKinds carries one member per value kind, while Probe carries references, bindings and a call
 * count. Some of the state is static, such as Probe.Awoken and SceneObject.RectTransformFactory.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Data;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// they touch static state.
/// </summary>
[Collection(DataCollection.Name)]
public class BindingTests
{
    /// <summary>
    /// Each row holds a member name, its JSON text and the expected value. Expected values are
    /// boxed and compared by type as well, hence casts such as (byte)255. The long is 2^53 + 1,
    /// which a double cannot hold, so parsing by way of double would fail. Four numbers for "q" are
    /// quaternion parts, three are Euler angles in degrees. In colour strings the last pair is
    /// alpha (40 hex is 64/255), and six digits mean alpha 1. Layer names turn into bits, so
    /// "DragSurface" and "Character" set bits 8 and 10.
    /// </summary>
    public static TheoryData<string, string, object> ValueKinds => new()
    {
        { "i", "-42", -42 },
        { "f", "0.25", 0.25f },
        { "d", "1e-3", 0.001 },
        { "l", "9007199254740993", 9007199254740993L },
        { "b", "255", (byte)255 },
        { "flag", "true", true },
        { "text", "\"héllo\"", "héllo" },
        { "mood", "\"Angry\"", Mood.Angry },
        { "v2", "[1, -2]", new Vector2(1, -2) },
        { "v3", "[1, 2.5, 3]", new Vector3(1, 2.5f, 3) },
        { "v4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "q", "[0, 0.7071068, 0, 0.7071068]", Quaternion.Normalize(new Quaternion(0, 0.7071068f, 0, 0.7071068f)) },
        { "q", "[10, 90, 0]", MathUtil.FromEuler(10, 90, 0) },
        { "color", "\"#FF800040\"", new Color(1f, 128 / 255f, 0f, 64 / 255f) },
        { "color", "\"#00FF00\"", new Color(0f, 1f, 0f, 1f) },
        { "color", "[0.1, 0.2, 0.3, 0.4]", new Color(0.1f, 0.2f, 0.3f, 0.4f) },
        { "mask", "[\"DragSurface\", \"Character\"]", new LayerMask((1 << 8) | (1 << 10)) },
        { "mask", "[]", new LayerMask(0) },
        { "intMask", "[\"UI\", \"IKTarget\"]", (1 << 5) | (1 << 9) },
        { "area", "[1, 2, 30, 40]", new Rect(1, 2, 30, 40) },
        { "span", "{\"min\": 1, \"max\": 2, \"unit\": \"m\"}", new Span { min = 1, max = 2, unit = "m" } },
        { "spans", "[{\"max\": 3}, {}]", new List<Span> { new() { max = 3 }, default } },
        { "floats", "[1, 2.5]", new List<float> { 1f, 2.5f } },
        { "names", "[\"a\", \"b\"]", new[] { "a", "b" } },
        { "scores", "{\"x\": 1, \"y\": 2}", new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 } },
        { "maybe", "3", 3f },
        { "_hidden", "7.5", 7.5f },
        { "prop", "2", 2f },
        { "enabled", "false", false },
    };

    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void Each_value_kind_binds_to_its_field(string field, string json, object expected)
    {
        using var assets = new AssetFolder();
        // In this raw string only double braces are filled in; single braces are plain JSON.
        using var runtime = assets.StartScene($$"""
            { "objects": [ { "id": "a", "name": "A", "components": [ { "type": "AllKinds", "{{field}}": {{json}} } ] } ] }
            """);

        var c = AssetFolder.Find("A").GetComponent<AllKinds>()!;
        // GetField(name) finds public fields only, so "_hidden" is read through Hidden, and "prop"
        // and "enabled" are read directly. A new row for a member that is not a public field needs
        // its own case here, or the lookup returns null and the test throws.
        var actual = field switch
        {
            "_hidden" => c.Hidden,
            "prop" => c.prop,
            "enabled" => c.enabled,
            _ => typeof(AllKinds).GetField(field)!.GetValue(c)!,
        };
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("{ \"type\": \"StrictSetter\", \"strict\": 2 }", "strict refuses 2")]
    [InlineData("{ \"type\": \"FailingConstructor\" }", "cannot be made")]
    public void What_a_setter_or_constructor_throws_while_a_scene_builds_comes_through_as_it_was(string component, string message)
    {
        using var assets = new AssetFolder();
        // The files are written by hand so that Start can be called inside the assertion below,
        // where the exception is expected.
        assets.Write("Scenes/BuildList.json", """{ "scenes": ["Main"] }""");
        assets.Write("Scenes/Main.scene.json", $$"""{ "objects": [ { "name": "A", "components": [ {{component}} ] } ] }""");
        using var runtime = assets.NewRuntime();

        // Assert.Throws accepts this exact type only. If building through reflection wrapped the
        // error in a TargetInvocationException, the test would fail.
        var e = Assert.Throws<InvalidOperationException>(runtime.Start);
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Nested_records_are_built_fresh_per_object_and_null_clears_a_field()
    {
        using var assets = new AssetFolder();
        assets.Write("Templates/Holder.json", """
            { "name": "Holder", "components": [ { "type": "AllKinds",
              "settings": { "speed": 2, "counts": [1, 2], "inner": { "label": "deep" } }, "text": null } ] }
            """);
        using var runtime = assets.StartScene("""
            { "objects": [ { "id": "a", "template": "Holder", "name": "A" }, { "id": "b", "template": "Holder", "name": "B" } ] }
            """);

        var a = AssetFolder.Find("A").GetComponent<AllKinds>()!;
        var b = AssetFolder.Find("B").GetComponent<AllKinds>()!;
        Assert.Equal(2f, a.settings!.speed);
        Assert.Equal([1, 2], a.settings!.counts);
        Assert.Equal("deep", a.settings.inner!.label);
        Assert.Null(a.text);
        // Both objects come from one template, so a shared settings instance would let a change on
        // A show up on B. The next check asks the same of the list nested inside.
        Assert.NotSame(a.settings, b.settings);
        Assert.NotSame(a.settings.counts, b.settings!.counts);
    }

    [Fact]
    public void Object_keys_set_name_tag_layer_transform_and_activity()
    {
        using var assets = new AssetFolder();
        // The layer is given once by name and once by number, and both must end up as an index:
        // "DragSurface" is 8, and 9 stays 9. The parent leaves out "active" and must come out
        // active.
        using var runtime = assets.StartScene("""
            { "objects": [
              { "id": "cam", "name": "Main Camera", "tag": "MainCamera", "layer": "DragSurface",
                "position": [0, 1.4, 4.5], "rotation": [8, 180, 0], "scale": [2, 2, 2],
                "children": [ { "id": "kid", "name": "Kid", "layer": 9, "active": false } ] } ] }
            """);

        var cam = AssetFolder.Find("Main Camera");
        Assert.Equal("MainCamera", cam.tag);
        Assert.Equal(8, cam.layer);
        Assert.Equal(new Vector3(0, 1.4f, 4.5f), cam.transform.localPosition);
        Assert.Equal(MathUtil.FromEuler(8, 180, 0), cam.transform.localRotation);
        Assert.Equal(new Vector3(2, 2, 2), cam.transform.localScale);
        var kid = AssetFolder.Find("Main Camera/Kid");
        Assert.Equal(9, kid.layer);
        Assert.False(kid.activeSelf);
        Assert.True(cam.activeSelf);
    }

    [Fact]
    public void References_point_at_objects_transforms_and_components_of_the_file_even_forward()
    {
        using var assets = new AssetFolder();
        // What a reference yields depends on the field that takes it: "#second" gives the object
        // for target but its Probe in others. A path after the id walks down the children, and
        // "/Probe" or ":Probe" at the end picks the component. The first object points at the
        // second, which comes later in the file, so references can only be resolved once the
        // objects exist.
        using var runtime = assets.StartScene("""
            { "objects": [
              { "id": "first", "name": "First", "components": [ { "type": "Probe",
                  "other": "#second/Probe", "target": "#second", "targetTransform": "#second/Arm/Hand",
                  "others": ["#second", "#hand/Probe", "#second/Arm/Hand:Probe"], "array": ["#first"] } ] },
              { "id": "second", "name": "Second", "components": [ { "type": "Probe", "value": 2 } ],
                "children": [ { "name": "Arm", "children": [ { "id": "hand", "name": "Hand", "components": [ { "type": "Probe", "value": 3 } ] } ] } ] } ] }
            """);

        var first = AssetFolder.Find("First").GetComponent<Probe>()!;
        var second = AssetFolder.Find("Second");
        var hand = AssetFolder.Find("Second/Arm/Hand");
        Assert.Same(second.GetComponent<Probe>(), first.other);
        Assert.Same(second, first.target);
        Assert.Same(hand.transform, first.targetTransform);
        // The last two entries name the same Probe, once by the hand's own id and once by a path
        // from its ancestor.
        Assert.Equal([second.GetComponent<Probe>()!, hand.GetComponent<Probe>()!, hand.GetComponent<Probe>()!], first.others);
        Assert.Same(first, Assert.Single(first.array));
    }

    [Fact]
    public void Method_bindings_call_the_bound_method_on_the_target()
    {
        using var assets = new AssetFolder();
        using var runtime = assets.StartScene("""
            { "objects": [
              { "id": "button", "name": "Button", "components": [ { "type": "Probe",
                  "onClick": { "target": "#play/Probe", "method": "Ping" },
                  "onEvents": [ { "target": "#play/Probe", "method": "Ping" }, { "target": "#button/Probe", "method": "Ping" } ] } ] },
              { "id": "play", "name": "Play", "components": [ { "type": "Probe" } ] } ] }
            """);

        var button = AssetFolder.Find("Button").GetComponent<Probe>()!;
        var play = AssetFolder.Find("Play").GetComponent<Probe>()!;
        button.onClick!.Invoke();
        foreach (var e in button.onEvents)
        {
            e.Invoke();
        }

        // Play is called once by onClick and once by the first list entry. The second list entry
        // targets the button itself, which accounts for its single call.
        Assert.Equal(2, play.calls);
        Assert.Equal(1, button.calls);
    }

    [Fact]
    public void Rect_makes_the_registered_rect_transform_and_binds_its_keys()
    {
        using var assets = new AssetFolder();
        // Must be set before the scene starts, because the transforms are made while it is being
        // built.
        SceneObject.RectTransformFactory = () => new TestRect();
        using var runtime = assets.StartScene("""
            { "objects": [ { "id": "perform", "name": "Perform", "position": [1, 2, 0],
                "rect": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "anchoredPosition": [0, 120], "sizeDelta": [320, 110], "pivot": [0, 1] } },
              { "name": "Holder", "components": [ { "type": "Probe", "targetTransform": "#perform/TestRect" } ] } ] }
            """);

        var rect = Assert.IsType<TestRect>(AssetFolder.Find("Perform").transform);
        Assert.Equal(new Vector2(0.5f, 0), rect.anchorMin);
        Assert.Equal(new Vector2(0.5f, 0), rect.anchorMax);
        Assert.Equal(new Vector2(0, 120), rect.anchoredPosition);
        Assert.Equal(new Vector2(320, 110), rect.sizeDelta);
        Assert.Equal(new Vector2(0, 1), rect.pivot);
        // The object's ordinary "position" key still applies alongside "rect".
        Assert.Equal(new Vector3(1, 2, 0), rect.localPosition);
        // The transform can be referenced by its type name, just like a component.
        Assert.Same(rect, AssetFolder.Find("Holder").GetComponent<Probe>()!.targetTransform);
    }

    [Fact]
    public void Objects_wake_after_the_whole_file_is_built_in_hierarchy_order()
    {
        using var assets = new AssetFolder();
        // Each entry in Awoken reads name, value, then the name of the object that "other" points
        // to, with a dash for none. The order is parent, its children, then the next root, hence
        // A, B, C. Waking A as soon as it was built would leave it without C, since C comes last
        // in the file.
        using var runtime = assets.StartScene("""
            { "objects": [
              { "id": "a", "name": "A", "components": [ { "type": "Probe", "value": 1, "other": "#c/Probe" } ],
                "children": [ { "id": "b", "name": "B", "components": [ { "type": "Probe", "value": 2, "other": "#a/Probe" } ] } ] },
              { "id": "c", "name": "C", "components": [ { "type": "Probe", "value": 3 } ] } ] }
            """);

        // A's Awake already sees C (built later in the file) with its fields set.
        Assert.Equal(["A:1:C", "B:2:A", "C:3:-"], Probe.Awoken);
    }
}
