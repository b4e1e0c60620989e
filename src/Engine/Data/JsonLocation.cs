using System.Globalization;

namespace PoseParty.Engine;

/// <summary>
/// Where a value sits in a data file ("$.objects[2].components[0].speed"), kept as a link to its parent and written
/// out only when an error message needs it. Every value read carries one, so making each path's text up front was
/// most of what reading a big scene allocated.
/// </summary>
internal sealed class JsonLocation
{
    private readonly JsonLocation? _parent;
    private readonly string? _segment;
    private readonly int _index;
    private readonly Kind _kind;

    private JsonLocation(JsonLocation? parent, string? segment, int index, Kind kind)
    {
        _parent = parent;
        _segment = segment;
        _index = index;
        _kind = kind;
    }

    private enum Kind
    {
        Text,
        Member,
        Index,
    }

    /// <summary>A path given as text ("$", "$.objects").</summary>
    public static implicit operator JsonLocation(string path) => new(null, path, 0, Kind.Text);

    /// <summary>The path with raw text after it (".target").</summary>
    public static JsonLocation operator +(JsonLocation path, string suffix) => new(path, suffix, 0, Kind.Text);

    public static JsonLocation Member(JsonLocation parent, string name) => new(parent, name, 0, Kind.Member);

    public static JsonLocation Index(JsonLocation parent, int index) => new(parent, null, index, Kind.Index);

    /// <summary>The path's text; made each time (only error messages ask for it).</summary>
    public override string ToString()
    {
        var parent = _parent?.ToString() ?? string.Empty;
        return _kind switch
        {
            Kind.Member => MemberText(parent, _segment!),
            Kind.Index => parent + "[" + _index.ToString(CultureInfo.InvariantCulture) + "]",
            _ => parent + _segment,
        };
    }

    private static string MemberText(string path, string name)
    {
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                return path + "['" + name.Replace("'", "\\'", StringComparison.Ordinal) + "']";
            }
        }

        return name.Length == 0 ? path + "['']" : path + "." + name;
    }
}
