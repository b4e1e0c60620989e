using System.Text.Json;

namespace PoseParty.Engine;

/// <summary>State of reading one file: its ids, its references to check at the end, and where errors point.</summary>
internal sealed class ParseContext
{
    /// <summary>
    /// The path is kept with each plan because a bad target only shows after reading, when the
    /// error must still point at the reference.
    /// </summary>
    private readonly List<(RefPlan Plan, JsonLocation Path)> _references = [];

    public ParseContext(string file, bool allowReferences)
    {
        File = file;
        AllowReferences = allowReferences;
    }

    public string File { get; }

    public bool AllowReferences { get; }

    public Dictionary<string, (ObjectPlan Node, JsonLocation Path)> Ids { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? expressions.
    /// </summary>
    public DataFormatException Fail(JsonLocation path, string expected) => new(File, path.ToString(), expected);

    /// <summary>
    /// The caller owns the returned document and must dispose it. A missing file also ends in the
    /// IOException branch.
    /// </summary>
    public static JsonDocument ParseFile(string file)
    {
        try
        {
            // Read through the parser's pooled buffer: a whole-file array per load would be a new large object each
            // time, and those bring on full collections while a big scene is being built.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // Parse reads the stream to its end, so the stream can close on return while the
            // document lives on.
            return JsonDocument.Parse(stream, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, position {e.BytePositionInLine + 1}" : "unknown position";
            throw new DataFormatException(file, e.Path ?? "$", $"well-formed JSON (broken at {where})", e);
        }
        catch (IOException e)
        {
            throw new DataFormatException(file, "$", "a readable file", e);
        }
    }

    /// <summary>"#id", "#id/Type", "#id/Child/Path" (objects and transforms) or "#id/Child/Path:Type"; checked in <see cref="CheckReferences"/>.</summary>
    public ValuePlan Reference(JsonElement v, JsonLocation path, RefKind kind, Type fieldType)
    {
        var shape = kind == RefKind.Component ? "\"#id/Type\" or \"#id\"" : "\"#id\" or \"#id/Child/Path\"";
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { } s || !s.StartsWith('#'))
        {
            throw Fail(path, $"a reference {shape} to a {fieldType.Name}");
        }

        if (!AllowReferences)
        {
            throw Fail(path, "no object reference: a data asset cannot point at scene objects");
        }

        var body = s[1..];
        string id;
        string? child = null;
        string? typeName = null;
        var colon = body.IndexOf(':', StringComparison.Ordinal);
        // With a colon nothing is ambiguous: "#door/Hinge/Pin:Light" gives id "door", child
        // "Hinge/Pin" and type "Light".
        if (colon >= 0)
        {
            var left = body[..colon];
            typeName = body[(colon + 1)..];
            var slash = left.IndexOf('/', StringComparison.Ordinal);
            id = slash < 0 ? left : left[..slash];
            child = slash < 0 ? null : left[(slash + 1)..];
        }
        else
        {
            var slash = body.IndexOf('/', StringComparison.Ordinal);
            id = slash < 0 ? body : body[..slash];
            if (slash >= 0)
            {
                // Without a colon the field's kind decides. A component field takes the whole rest
                // as a type name, an object field as a child path. A transform field takes a
                // single segment as a type if it resolves to one, so a child with such a name
                // needs the colon form.
                var rest = body[(slash + 1)..];
                // For transforms "#id/RectTransform" names the type when no child path is meant.
                if (kind == RefKind.Component ||
                    (kind == RefKind.Transform && !rest.Contains('/', StringComparison.Ordinal) && TypeNames.Resolve(rest, typeof(Transform), out _) is not null))
                {
                    typeName = rest;
                }
                else
                {
                    child = rest;
                }
            }
        }

        // Refuses empty parts, as in "#", "#a/", "#a:" and "#a/:Light", and a slash in the type,
        // as in "#a:B/C" or "#a/B/C" on a component field.
        if (id.Length == 0 || typeName is { Length: 0 } || child is { Length: 0 } || (typeName?.Contains('/', StringComparison.Ordinal) ?? false))
        {
            throw Fail(path, $"a reference {shape} or \"#id/Child/Path:Type\" ('{s}' is not one)");
        }

        var componentType = kind == RefKind.Object ? typeof(SceneObject) : fieldType;
        if (typeName is not null)
        {
            if (kind == RefKind.Object)
            {
                throw Fail(path, $"a reference {shape} to a SceneObject, without a component type");
            }

            // Resolved against Component rather than the field's type, so that an existing
            // component of the wrong type gets its own message below.
            var t = TypeNames.Resolve(typeName, typeof(Component), out var problem)
                ?? throw Fail(path, $"a component type in the reference ({problem})");
            if (!fieldType.IsAssignableFrom(t))
            {
                throw Fail(path, $"a reference to a {fieldType.Name} ({t.Name} is not one)");
            }

            componentType = t;
            // A field of a general component type can name a transform type; the plan then carries
            // the Transform kind, whatever the caller passed.
            if (typeof(Transform).IsAssignableFrom(t))
            {
                kind = RefKind.Transform;
            }
        }

        var plan = new RefPlan(id, child, kind, componentType);
        _references.Add((plan, path));
        return plan;
    }

    /// <summary>Every reference of the file points at an object of the file that has what it asks for.</summary>
    public void CheckReferences()
    {
        foreach (var (plan, path) in _references)
        {
            if (!Ids.TryGetValue(plan.Id, out var entry))
            {
                throw Fail(path, $"a reference to an id of this file ('#{plan.Id}' is not defined)");
            }

            var node = entry.Node;
            if (plan.ChildPath is not null)
            {
                node = node.FindChild(plan.ChildPath)
                    ?? throw Fail(path, $"a child path under '#{plan.Id}' ('{plan.ChildPath}' is not one)");
            }

            // Tested on the node reached through the child path, not on the one with the id. An
            // object reference needs no component, so its plan stops here.
            if (plan.Kind != RefKind.Object && node.FindComponentType(plan.ComponentType) is null)
            {
                throw Fail(path, $"an object with a {plan.ComponentType.Name} ('#{plan.Id}' has none)");
            }
        }
    }

    public object LoadAsset(string reference, Type type, JsonLocation path)
    {
        const string Prefix = "@Resources/";
        // The bare prefix is refused too, as it would leave an empty resource path.
        if (!reference.StartsWith(Prefix, StringComparison.Ordinal) || reference.Length == Prefix.Length)
        {
            throw Fail(path, $"an asset reference \"@Resources/Path\" ('{reference}' is not one)");
        }

        var resource = reference[Prefix.Length..];
        object? asset;
        try
        {
            asset = Resources.Load(resource, type);
        }
        catch (DataFormatException e)
        {
            throw new DataFormatException(File, path.ToString(), $"a resource that loads (Resources/{resource} does not)", e);
        }

        return asset ?? throw Fail(path, $"an existing {type.Name} resource (Resources/{resource} does not exist)");
    }

    public TemplatePlan LoadTemplate(string templatePath, JsonLocation path)
    {
        var store = Runtime.Current.GetService<TemplateStore>();
        // Must come before Get, which caches a plan only once its file is read. If A contains B
        // and B contains A, the second request for A finds it still marked as loading; without
        // this test the reading would recurse without end.
        if (store.IsLoading(templatePath))
        {
            throw Fail(path, $"a template that does not contain itself ('{templatePath}' does)");
        }

        TemplatePlan? plan;
        try
        {
            plan = store.Get(templatePath);
        }
        catch (DataFormatException e)
        {
            throw new DataFormatException(File, path.ToString(), $"a template that loads (Templates/{templatePath}.json does not)", e);
        }

        // Get returns null only when the template has no file; a broken one has already thrown
        // above.
        return plan ?? throw Fail(path, $"an existing template (Templates/{templatePath}.json does not exist)");
    }
}
