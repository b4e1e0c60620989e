/*
 * Checks how slash-separated paths are split into names, and how Transform.Find follows such names
 * down from a starting object.
 */
namespace PoseParty.Engine.Tests;

public sealed class ObjectPathTests
{
    [Theory]
    [InlineData("Body/Head", "Body|Head")]
    [InlineData("/Body//Head/", "Body|Head")]
    [InlineData("Head", "Head")]
    [InlineData("", "")]
    [InlineData("//", "")]
    public void Parts_skip_empty_segments(string path, string expected)
    {
        var parts = new List<string>();
        foreach (var part in ObjectPath.Parts(path))
        {
            parts.Add(part.ToString());
        }

        Assert.Equal(expected, string.Join('|', parts));
    }

    [Theory]
    [InlineData("Body/Head", "Head")]
    [InlineData("Body//Head/", "Head")]
    [InlineData("Body", "Body")]
    [InlineData("", "root")]
    [InlineData("Body/Hea", null)]
    [InlineData("Head", null)]
    public void Find_walks_child_names_exactly(string path, string? expected)
    {
        using var w = new World();
        var root = World.Make("root");
        var body = World.Make("Body", root.transform);
        World.Make("Head", body.transform);
        // The search begins below root, so "Head" alone, a grandchild, gives null. "Hea" shows
        // that a prefix is no match, and an empty path returns the starting transform itself.
        Assert.Equal(expected, root.transform.Find(path)?.name);
    }
}
