/*
 * Checks how SceneObject.Instantiate treats the references held by a component. A Probe in a small
 * scene is given links inside its own tree, links outside it, an asset and nested records, then
 * copied. Links into the tree must follow the copy, links out of it and the palette stay shared,
 * and lists, arrays, sets and records become new instances. Changes made to the copy at the end
 * must not show in the original.
 */
namespace PoseParty.Engine.Tests.Data;

[Collection(DataCollection.Name)]
public class ClonerTests
{
    [Fact]
    public void A_copy_points_into_itself_and_owns_its_records_lists_and_arrays()
    {
        using var assets = new AssetFolder();
        WritePalette(assets);
        using var runtime = assets.StartScene("""
            { "objects": [
              { "id": "outside", "name": "Outside", "components": [ { "type": "Probe" } ] },
              { "id": "root", "name": "Root", "components": [ { "type": "Probe", "value": 1,
                  "other": "#child/Probe", "target": "#outside", "others": ["#child/Probe", "#outside/Probe"], "array": ["#root/Probe"],
                  "onEvents": [ { "target": "#child/Probe", "method": "Ping" } ], "palette": "@Resources/Main",
                  "settings": { "speed": 2, "counts": [1, 2], "inner": { "label": "x" } } } ],
                "children": [ { "id": "child", "name": "Child", "components": [ { "type": "Probe", "value": 2, "other": "#root/Probe" } ] } ] } ] }
            """);
        var original = AssetFolder.Find("Root");
        var o = original.GetComponent<Probe>()!;

        // The set is filled in code, before the copy is made, so that the copy has an entry to
        // redirect to its own child.
        o.set.Add(original.transform.Find("Child")!.GetComponent<Probe>()!);

        var copy = SceneObject.Instantiate(original);
        var c = copy.GetComponent<Probe>()!;
        var copyChild = copy.transform.Find("Child")!.GetComponent<Probe>()!;

        Assert.Same(copyChild, c.other);
        Assert.Same(c, copyChild.other);
        Assert.Same(o.target, c.target);
        Assert.NotSame(o.others, c.others);
        // Order is kept: the first entry moves to the copy's child, while the second, outside the
        // tree, is unchanged.
        Assert.Equal([copyChild, o.others[1]], c.others);
        Assert.NotSame(o.array, c.array);
        Assert.Same(c, Assert.Single(c.array));
        Assert.NotSame(o.set, c.set);
        Assert.Same(copyChild, Assert.Single(c.set));
        Assert.Same(copyChild, Assert.Single(c.onEvents).target);
        Assert.NotSame(o.onEvents[0], c.onEvents[0]);
        Assert.Same(o.palette, c.palette);
        Assert.NotSame(o.settings, c.settings);
        Assert.NotSame(o.settings!.counts, c.settings!.counts);
        Assert.NotSame(o.settings.inner, c.settings.inner);
        Assert.Equal("x", c.settings.inner!.label);

        c.settings.counts.Add(3);
        // The copied binding must run Ping on the copy's child, so that count becomes 1 and the
        // original child's stays 0.
        c.onEvents[0].Invoke();
        Assert.Equal([1, 2], o.settings.counts);
        Assert.Equal(1, copyChild.calls);
        Assert.Equal(0, original.transform.Find("Child")!.GetComponent<Probe>()!.calls);
    }

    private static void WritePalette(AssetFolder assets) =>
        assets.Write("Resources/Main.json", """{ "type": "Palette", "main": "#FFFFFF" }""");
}
