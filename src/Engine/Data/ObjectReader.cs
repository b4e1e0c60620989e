/*
 * Parses scene and template files into ObjectPlan trees and reports bad input with its JSON path,
 * so that ObjectBuilder works from checked plans. ReadScene and ReadTemplate open the document and
 * hand objects to ReadObject, which calls itself for children and, through ReadOverrides, for
 * patches. One ParseContext per file gathers ids on the way, and CheckReferences runs last, when
 * the whole tree has been read. Layer and tag names are checked against Layers, so
 * LayerTable.EnsureLoaded must have run before.
 */
using System.Text.Json;

namespace PoseParty.Engine;

/// <summary>
/// Reads the object format shared by scene and template files into checked plans.
/// An object: id, name, tag, layer (name or number), active, position, rotation (Euler degrees or
/// [x, y, z, w]), scale, rect (fields of the UI rect transform), components ([{"type": "Name", field: value}]),
/// children; or template ("Characters/Dancer") with the same keys applied to the instance root, extra
/// components and children added to it, and
/// overrides: {"Child/Path": {name, tag, layer, active, position, rotation, scale, rect,
/// "components": {"TypeName": {field: value}}}, "": {...the root...}}, paths relative to the template root.
/// A template file is one such object; its "#id" references resolve within the template.
/// </summary>
internal static class ObjectReader
{
    private static Func<Transform>? _rectFactory;
    private static Type? _rectType;

    /// <summary>A scene file: {"objects": [...]}, every value and reference checked.</summary>
    public static List<ObjectPlan> ReadScene(string file)
    {
        var ctx = new ParseContext(file, allowReferences: true);
        // The document is disposed on return and its JsonElements become unusable, so a plan must
        // hold values read out of them, not the elements.
        using var doc = ParseContext.ParseFile(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail("$", "an object {\"objects\": [...]}");
        }

        var roots = new List<ObjectPlan>();
        // Separates a file without "objects", which is an error, from an empty list, which is a
        // valid scene with no roots.
        var found = false;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "objects")
            {
                throw ctx.Fail(JsonPaths.Member("$", p.Name), "only \"objects\" at the top of a scene file");
            }

            found = true;
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                throw ctx.Fail("$.objects", "a list of objects");
            }

            var i = 0;
            foreach (var e in p.Value.EnumerateArray())
            {
                roots.Add(ReadObject(e, JsonPaths.Index("$.objects", i++), ctx, null));
            }
        }

        if (!found)
        {
            throw ctx.Fail("$.objects", "a list of objects");
        }

        // Waits for the whole tree, so an object may refer to an id that appears further down the
        // file.
        ctx.CheckReferences();
        return roots;
    }

    /// <summary>A template file: one object tree; its "#id" references stay within the file.</summary>
    public static ObjectPlan ReadTemplate(string file)
    {
        var ctx = new ParseContext(file, allowReferences: true);
        using var doc = ParseContext.ParseFile(file);
        // ReadObject itself rejects a root that is not an object, so there is no check here.
        var node = ReadObject(doc.RootElement, "$", ctx, null);
        ctx.CheckReferences();
        return node;
    }

    /// <summary>An object; with patchTarget set, an override entry for that object of a template.</summary>
    private static ObjectPlan ReadObject(JsonElement e, JsonLocation path, ParseContext ctx, ObjectPlan? patchTarget)
    {
        // patchTarget switches the mode and also supplies the template object whose component and
        // rect types the patch is checked against. In patch mode id, children, template and
        // overrides end in the default case and fail, because a patch changes an existing object
        // and cannot reshape its tree.
        var patch = patchTarget is not null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail(path, patch ? "an object of overrides" : "an object");
        }

        var node = new ObjectPlan();
        // Both are held back until the loop ends. Overrides need node.Template, and keys arrive in
        // file order, so "overrides" may stand before "template".
        JsonElement? rect = null;
        JsonElement? overrides = null;
        foreach (var p in e.EnumerateObject())
        {
            // JsonProperty.Name makes a new string each time it is read.
            var key = p.Name;
            var pp = JsonPaths.Member(path, key);
            var v = p.Value;
            switch (key)
            {
                case "id" when !patch:
                    {
                        var id = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw ctx.Fail(pp, "an id string");
                        if (id.Length == 0 || id.Contains('/', StringComparison.Ordinal) || id.Contains(':', StringComparison.Ordinal))
                        {
                            throw ctx.Fail(pp, $"an id without '/' or ':' ('{id}' is not one)");
                        }

                        // Ids are unique across the file, nested children included, because they
                        // share ctx. The stored path is the object's, not that of its id key, so a
                        // clash with the first object of a scene reports $.objects[0].
                        if (ctx.Ids.TryGetValue(id, out var previous))
                        {
                            throw ctx.Fail(pp, $"an id unique in the file ('{id}' is also the id at {previous.Path})");
                        }

                        node.Id = id;
                        ctx.Ids[id] = (node, path);
                        break;
                    }

                case "name":
                    node.Name = v.ValueKind == JsonValueKind.String ? v.GetString() : throw ctx.Fail(pp, "a name string");
                    break;
                case "tag":
                    {
                        var tag = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw ctx.Fail(pp, "a tag string");
                        node.Tag = Layers.IsTag(tag) ? tag : throw ctx.Fail(pp, $"a tag from Resources/Layers.json ('{tag}' is not one)");
                        break;
                    }

                case "layer":
                    node.Layer = ReadLayer(v, pp, ctx);
                    break;
                case "active":
                    // Left out, the value stays null and the builder leaves the object's state
                    // alone; false is a real value that switches it off.
                    node.Active = v.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw ctx.Fail(pp, "true or false"),
                    };
                    break;
                case "position":
                    node.Position = ValueReader.ReadVector3(v, pp, ctx);
                    break;
                case "rotation":
                    node.Rotation = ValueReader.ReadRotation(v, pp, ctx);
                    break;
                case "scale":
                    node.Scale = ValueReader.ReadVector3(v, pp, ctx);
                    break;
                case "rect":
                    rect = v;
                    break;
                // A patch takes an object keyed by type name and changes existing components; an
                // ordinary object, or a template instance, takes a list and adds new ones.
                case "components" when patch:
                    ReadPatchComponents(v, pp, ctx, patchTarget!, node);
                    break;
                case "components":
                    ReadComponents(v, pp, ctx, node);
                    break;
                case "children" when !patch:
                    {
                        if (v.ValueKind != JsonValueKind.Array)
                        {
                            throw ctx.Fail(pp, "a list of child objects");
                        }

                        var i = 0;
                        foreach (var c in v.EnumerateArray())
                        {
                            node.Children.Add(ReadObject(c, JsonPaths.Index(pp, i++), ctx, null));
                        }

                        break;
                    }

                case "template" when !patch:
                    {
                        var name = v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw ctx.Fail(pp, "a template path such as \"Characters/Dancer\"");
                        node.Template = ctx.LoadTemplate(name, pp);
                        break;
                    }

                case "overrides" when !patch:
                    overrides = v;
                    break;
                default:
                    throw ctx.Fail(pp, patch
                        ? "an override key: name, tag, layer, active, position, rotation, scale, rect or components"
                        : "an object key: id, name, tag, layer, active, position, rotation, scale, rect, components, children, template or overrides");
            }
        }

        if (rect is { } r)
        {
            var rp = JsonPaths.Member(path, "rect");
            // A patch can only set fields of a rect its target already has, directly or through a
            // nested template. An ordinary object or an instance may introduce one, so it uses the
            // registered type.
            var type = patch ? patchTarget!.EffectiveRectType : RectTransformType();
            if (type is null)
            {
                throw ctx.Fail(rp, patch ? "no rect: the overridden object has no rect transform" : "no rect: no rect transform type is registered");
            }

            if (r.ValueKind != JsonValueKind.Object)
            {
                throw ctx.Fail(rp, $"an object of {type.Name} fields");
            }

            // RectType alone makes ObjectBuilder provide a rect transform, so "rect": {} is
            // useful: it asks for one and sets no fields.
            node.RectType = type;
            node.Rect = ValueReader.ReadMembers(TypeBinder.For(type), r, rp, ctx, null);
        }

        if (overrides is { } o)
        {
            // Patches stay on this node and leave the template's plan untouched, which matters
            // because that plan is cached and serves other instances too.
            node.Overrides = ReadOverrides(o, JsonPaths.Member(path, "overrides"), ctx, node);
        }

        return node;
    }

    /// <summary>
    /// Gives a number from 0 to 31. A number such as 32 or 2.5 fails the first test, is no string
    /// either, and ends at the last throw; an unknown name comes back negative from NameToLayer and
    /// gets its own message.
    /// </summary>
    private static int ReadLayer(JsonElement v, JsonLocation path, ParseContext ctx)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and <= 31)
        {
            return n;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            var layer = Layers.NameToLayer(v.GetString()!);
            return layer >= 0 ? layer : throw ctx.Fail(path, $"a layer name from Resources/Layers.json ('{v.GetString()}' is not one)");
        }

        throw ctx.Fail(path, "a layer name or a layer number from 0 to 31");
    }

    private static void ReadComponents(JsonElement v, JsonLocation path, ParseContext ctx, ObjectPlan node)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Fail(path, "a list of components {\"type\": \"TypeName\", ...}");
        }

        var i = 0;
        foreach (var c in v.EnumerateArray())
        {
            var cp = JsonPaths.Index(path, i++);
            if (c.ValueKind != JsonValueKind.Object)
            {
                throw ctx.Fail(cp, "a component {\"type\": \"TypeName\", ...}");
            }

            // Looked up by name and not in key order, so "type" may stand anywhere in the object;
            // the other fields cannot be bound until it is known.
            if (!c.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            {
                throw ctx.Fail(cp + ".type", "a component type name");
            }

            var type = ResolveComponent(typeElement.GetString()!, cp + ".type", ctx);
            // "type" is passed along because that key sits among the fields but has already been
            // used above.
            node.Components.Add(new ComponentPlan(type, ValueReader.ReadMembers(TypeBinder.For(type), c, cp, ctx, "type")));
        }
    }

    /// <summary>
    /// Accepts types that the builder can create with AddComponent. Transforms are refused because
    /// an object gets its transform when it is built, and "rect" chooses the kind. GetConstructor
    /// finds public constructors here, so a type whose parameterless constructor is private is
    /// refused too.
    /// </summary>
    private static Type ResolveComponent(string name, JsonLocation path, ParseContext ctx)
    {
        var type = TypeNames.Resolve(name, typeof(Component), out var problem)
            ?? throw ctx.Fail(path, $"a component type ({problem})");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw ctx.Fail(path, $"a component type ({type.Name} is a transform: write \"rect\" instead)");
        }

        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw ctx.Fail(path, $"a concrete component type with a parameterless constructor ({type.Name} is not one)");
        }

        return type;
    }

    /// <summary>{"TypeName": {field: value}}: fields of the first component of that type on the overridden object.</summary>
    private static void ReadPatchComponents(JsonElement v, JsonLocation path, ParseContext ctx, ObjectPlan target, ObjectPlan node)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail(path, "an object {\"TypeName\": {field: value}}");
        }

        foreach (var p in v.EnumerateObject())
        {
            var name = p.Name;
            var cp = JsonPaths.Member(path, name);
            // Unlike ResolveComponent this lets an abstract type through, since nothing is
            // created: the name has to match a component already on the target.
            var key = TypeNames.Resolve(name, typeof(Component), out var problem)
                ?? throw ctx.Fail(cp, $"a component type ({problem})");
            // The key may be a base type, while fields are checked against what is really there.
            // If an override names an abstract Shape and the template has a Circle, the fields are
            // those of Circle, and the plan keeps Shape for ObjectBuilder to look up.
            var concrete = target.FindComponentType(key);
            // FindComponentType tries Transform first, so a base type that Transform shares is
            // matched to it and refused here.
            if (concrete is null || typeof(Transform).IsAssignableFrom(concrete))
            {
                throw ctx.Fail(cp, $"a component of the overridden object ('{target.EffectiveName}' has no {key.Name})");
            }

            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                throw ctx.Fail(cp, $"an object of {concrete.Name} fields");
            }

            node.Components.Add(new ComponentPlan(key, ValueReader.ReadMembers(TypeBinder.For(concrete), p.Value, cp, ctx, null)));
        }
    }

    /// <summary>{"Child/Path": {...}, "": {...root...}}, each path relative to the template root.</summary>
    private static OverridePlan[] ReadOverrides(JsonElement v, JsonLocation path, ParseContext ctx, ObjectPlan instance)
    {
        if (instance.Template is null)
        {
            throw ctx.Fail(path, "\"overrides\" only on a template instance");
        }

        if (v.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail(path, "an object {\"Child/Path\": {overrides}}");
        }

        var list = new List<OverridePlan>();
        foreach (var p in v.EnumerateObject())
        {
            var op = JsonPaths.Member(path, p.Name);
            // The search starts at the template's root plan, so children and components that the
            // instance adds are out of reach; change those where they are listed.
            var target = instance.Template.Root.FindChild(p.Name)
                ?? throw ctx.Fail(op, $"a child path of template {instance.Template.Path} ('{p.Name}' is not one)");
            var patch = ReadObject(p.Value, op, ctx, target);
            if (patch.Name is not null && p.Name.Length > 0)
            {
                // Child paths in references and overrides find template children by their names.
                throw ctx.Fail(JsonPaths.Member(op, "name"), "no new name for a template child (only the root, under \"\", can be renamed)");
            }

            list.Add(new OverridePlan(p.Name, patch));
        }

        return [.. list];
    }

    /// <summary>The rect transform type of the UI model, learnt once per registered factory.</summary>
    private static Type? RectTransformType()
    {
        var factory = SceneObject.RectTransformFactory;
        if (factory is null)
        {
            return null;
        }

        if (!ReferenceEquals(factory, _rectFactory))
        {
            // Creates one instance just to learn its type. The type is stored before the factory,
            // so if the call throws, _rectFactory keeps its old value and the next rect tries
            // again.
            _rectType = factory().GetType();
            _rectFactory = factory;
        }

        return _rectType;
    }
}
