/*
 * Checks JSON values against the .NET type of the member they are meant for and turns them into
 * ValuePlans, so that mistakes surface while reading and not while objects are being built. Read
 * is the centre: it classifies the type through a cached lookup, then parses a simple value into a
 * ConstPlan or calls itself for the parts of lists, dictionaries and records. ReadMembers matches
 * the properties of a JSON object to a binder's members and calls Read for each, so the two
 * recurse through nested records. ParseContext supplies what the JSON alone cannot: object
 * references, assets, templates and the exceptions to throw. The path grows with each step down,
 * so a failure points at the exact nested value.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace PoseParty.Engine;

/// <summary>Turns JSON values into checked value plans for a member type; every mistake names the JSON path.</summary>
internal static class ValueReader
{
    /// <summary>
    /// Unsupported doubles as the "no match yet" marker inside Classify. A new kind needs a test in
    /// Classify and a case in Read; without the case it would end in Read's default branch and be
    /// refused.
    /// </summary>
    private enum Kind
    {
        Unsupported,
        Bool,
        Int32,
        Int64,
        Int16,
        UInt16,
        UInt32,
        UInt64,
        Byte,
        SByte,
        Single,
        Double,
        Decimal,
        String,
        Enum,
        Vector2,
        Vector3,
        Vector4,
        Quaternion,
        Color,
        Rect,
        LayerMask,
        Nullable,
        Array,
        List,
        Dictionary,
        SceneObject,
        Transform,
        Component,
        MethodBinding,
        Template,
        Record,
    }

    /// <summary>
    /// Inner is the element type of an array or list, the value type of a dictionary or the type
    /// under a Nullable, and null for other kinds. Threads that meet a type together may both run
    /// Classify, which does no harm because its result depends on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (Kind Kind, Type? Inner)> Kinds = new();

    private static (Kind Kind, Type? Inner) KindOf(Type t) => Kinds.GetOrAdd(t, Classify);

    /// <summary>
    /// The tests run from specific to general, and their order matters: the record test at the end
    /// accepts nearly any class or struct, so a type with its own JSON form must be recognised
    /// before it.
    /// </summary>
    private static (Kind, Type?) Classify(Type t)
    {
        if (t == typeof(bool))
        {
            return (Kind.Bool, null);
        }

        // Must come before the type codes: GetTypeCode reports an enum's underlying type, so an
        // int-backed enum would otherwise be classed as Int32 and read as a number instead of a
        // name.
        if (t.IsEnum)
        {
            return (Kind.Enum, null);
        }

        var simple = Type.GetTypeCode(t) switch
        {
            TypeCode.Int32 => Kind.Int32,
            TypeCode.Int64 => Kind.Int64,
            TypeCode.Int16 => Kind.Int16,
            TypeCode.UInt16 => Kind.UInt16,
            TypeCode.UInt32 => Kind.UInt32,
            TypeCode.UInt64 => Kind.UInt64,
            TypeCode.Byte => Kind.Byte,
            TypeCode.SByte => Kind.SByte,
            TypeCode.Single => Kind.Single,
            TypeCode.Double => Kind.Double,
            TypeCode.Decimal => Kind.Decimal,
            TypeCode.String => Kind.String,
            _ => Kind.Unsupported,
        };
        if (simple != Kind.Unsupported)
        {
            return (simple, null);
        }

        // The vector and other value types from here on are structs, which the record test would
        // also accept. Matching them first gives them their compact array or string forms.
        if (t == typeof(Vector2))
        {
            return (Kind.Vector2, null);
        }

        if (t == typeof(Vector3))
        {
            return (Kind.Vector3, null);
        }

        if (t == typeof(Vector4))
        {
            return (Kind.Vector4, null);
        }

        if (t == typeof(Quaternion))
        {
            return (Kind.Quaternion, null);
        }

        if (t == typeof(Color))
        {
            return (Kind.Color, null);
        }

        if (t == typeof(Rect))
        {
            return (Kind.Rect, null);
        }

        if (t == typeof(LayerMask))
        {
            return (Kind.LayerMask, null);
        }

        // For int? this gives Nullable with int as the inner type. Being a struct, it too has to
        // be caught before the record test.
        if (Nullable.GetUnderlyingType(t) is { } underlying)
        {
            return (Kind.Nullable, underlying);
        }

        // One-dimensional arrays only. A jagged int[][] matches as an array whose inner type is
        // int[], which Read then handles by recursion.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            return (Kind.Array, t.GetElementType());
        }

        // Only List<T> itself matches. A member declared as an interface such as IList<T> is
        // neither class nor value type, so it ends as Unsupported.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return (Kind.List, t.GetGenericArguments()[0]);
        }

        // Keys must be strings because they come straight from JSON property names.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            return (Kind.Dictionary, t.GetGenericArguments()[1]);
        }

        if (t == typeof(SceneObject))
        {
            return (Kind.SceneObject, null);
        }

        // Tested before Component so that a type matching both is treated as a transform, which
        // RefPlan takes from the object's transform property and not through GetComponent.
        if (typeof(Transform).IsAssignableFrom(t))
        {
            return (Kind.Transform, null);
        }

        if (typeof(Component).IsAssignableFrom(t))
        {
            return (Kind.Component, null);
        }

        if (t == typeof(MethodBinding))
        {
            return (Kind.MethodBinding, null);
        }

        if (t == typeof(Template))
        {
            return (Kind.Template, null);
        }

        // The catch-all for plain data types and assets. Interfaces fail it because they are
        // neither class nor value type, and object is refused because it would say nothing about
        // which fields to expect. Whether a type can really be written inline is decided later, by
        // the binder's CanCreate.
        if ((t.IsClass || t.IsValueType) && !t.IsPrimitive && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object) && !t.IsPointer)
        {
            return (Kind.Record, null);
        }

        return (Kind.Unsupported, null);
    }

    /// <summary>
    /// Returns a plan that fits type or throws what ctx.Fail makes from the path and a description
    /// of what was expected. Nothing is constructed for lists, dictionaries and inline records yet;
    /// their plans do that on each Create. Assets and templates, by contrast, are loaded during
    /// this call.
    /// </summary>
    public static ValuePlan Read(Type type, JsonElement v, JsonLocation path, ParseContext ctx)
    {
        var (kind, inner) = KindOf(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null is settled before the switch, so the cases below can assume a real value.
            // Reference types and Nullable accept it, even a reference type of an unsupported
            // kind; an int member fails with "a whole number, not null".
            if (!type.IsValueType || kind == Kind.Nullable)
            {
                return ConstPlan.Null;
            }

            throw ctx.Fail(path, $"{Describe(type)}, not null");
        }

        switch (kind)
        {
            case Kind.Bool:
                return v.ValueKind switch
                {
                    JsonValueKind.True => Boxes.True,
                    JsonValueKind.False => Boxes.False,
                    _ => throw ctx.Fail(path, "true or false"),
                };
            case Kind.Int32:
                if (v.ValueKind == JsonValueKind.Array)
                {
                    // An int field may hold a layer mask written as layer names.
                    return new ConstPlan(ReadMask(v, path, ctx));
                }

                // The kind is tested first because TryGetInt32 throws on a value that is not a
                // number. It returns false for fractions and overflow, so 1.5 and 3000000000 both
                // fail here with the path attached. The other whole-number cases work the same way
                // within their own ranges.
                return new ConstPlan(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i32) ? i32 : throw ctx.Fail(path, "a whole number (int)"));
            case Kind.Int64:
                return new ConstPlan(v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var i64) ? i64 : throw ctx.Fail(path, "a whole number (long)"));
            // The throw branch has no type of its own, so the expression stays a short and is
            // boxed as one. Boxing a wider type here would hand the member a value of the wrong
            // type.
            case Kind.Int16:
                return new ConstPlan(v.ValueKind == JsonValueKind.Number && v.TryGetInt16(out var i16) ? i16 : throw ctx.Fail(path, "a whole number (short)"));
            case Kind.UInt16:
                return new ConstPlan(v.ValueKind == JsonValueKind.Number && v.TryGetUInt16(out var u16) ? u16 : throw ctx.Fail(path, "a whole number (ushort)"));
            case Kind.UInt32:
                return new ConstPlan(v.ValueKind == JsonValueKind.Number && v.TryGetUInt32(out var u32) ? u32 : throw ctx.Fail(path, "a whole number (uint)"));
            case Kind.UInt64:
                return new ConstPlan(v.ValueKind == JsonValueKind.Number && v.TryGetUInt64(out var u64) ? u64 : throw ctx.Fail(path, "a whole number (ulong)"));
            case Kind.Byte:
                return new ConstPlan(v.ValueKind == JsonValueKind.Number && v.TryGetByte(out var u8) ? u8 : throw ctx.Fail(path, "a whole number from 0 to 255 (byte)"));
            case Kind.SByte:
                return new ConstPlan(v.ValueKind == JsonValueKind.Number && v.TryGetSByte(out var i8) ? i8 : throw ctx.Fail(path, "a whole number from -128 to 127 (sbyte)"));
            case Kind.Single:
                return new ConstPlan(ReadFloat(v, path, ctx));
            case Kind.Double:
                return new ConstPlan(v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw ctx.Fail(path, "a number"));
            case Kind.Decimal:
                return new ConstPlan(v.ValueKind == JsonValueKind.Number && v.TryGetDecimal(out var dec) ? dec : throw ctx.Fail(path, "a number"));
            case Kind.String:
                return new ConstPlan(v.ValueKind == JsonValueKind.String ? v.GetString() : throw ctx.Fail(path, "a string"));
            case Kind.Enum:
                return new ConstPlan(ReadEnum(type, v, path, ctx));
            case Kind.Vector2:
                {
                    var f = ReadFloats(v, path, ctx, 2, 2, "[x, y]");
                    return new ConstPlan(new Vector2(f[0], f[1]));
                }

            case Kind.Vector3:
                return new ConstPlan(ReadVector3(v, path, ctx));
            case Kind.Vector4:
                {
                    var f = ReadFloats(v, path, ctx, 4, 4, "[x, y, z, w]");
                    return new ConstPlan(new Vector4(f[0], f[1], f[2], f[3]));
                }

            case Kind.Quaternion:
                return new ConstPlan(ReadRotation(v, path, ctx));
            case Kind.Color:
                return new ConstPlan(ReadColor(v, path, ctx));
            case Kind.Rect:
                {
                    var f = ReadFloats(v, path, ctx, 4, 4, "[x, y, width, height]");
                    return new ConstPlan(new Rect(f[0], f[1], f[2], f[3]));
                }

            case Kind.LayerMask:
                // A number is taken as the raw bits: 5 selects layers 0 and 2. Anything else,
                // including a fraction or a number too large for an int, goes on to ReadMask and
                // fails there unless it is a list of names.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var raw))
                {
                    return new ConstPlan(new LayerMask(raw));
                }

                return new ConstPlan(new LayerMask(ReadMask(v, path, ctx)));
            case Kind.Nullable:
                // Null was handled above, so only the underlying value remains. A boxed int? with
                // a value is the same as a boxed int, so the inner plan needs no wrapping.
                return Read(inner!, v, path, ctx);
            case Kind.Array:
            case Kind.List:
                {
                    if (v.ValueKind != JsonValueKind.Array)
                    {
                        throw ctx.Fail(path, $"a list of {Describe(inner!)}");
                    }

                    var items = new ValuePlan[v.GetArrayLength()];
                    var n = 0;
                    foreach (var item in v.EnumerateArray())
                    {
                        // Each item is checked under its own index, so for a list of int, [1, "x"]
                        // fails at index 1 and not at the list as a whole.
                        items[n] = Read(inner!, item, JsonPaths.Index(path, n), ctx);
                        n++;
                    }

                    // A null list type tells ListPlan to build an array; otherwise it creates the
                    // List type given.
                    return new ListPlan(inner!, kind == Kind.List ? type : null, items);
                }

            case Kind.Dictionary:
                {
                    if (v.ValueKind != JsonValueKind.Object)
                    {
                        throw ctx.Fail(path, $"an object of {Describe(inner!)} by name");
                    }

                    var entries = new List<(string, ValuePlan)>();
                    foreach (var p in v.EnumerateObject())
                    {
                        var key = p.Name;
                        // A repeated key is kept as a second entry. DictionaryPlan assigns entries
                        // in order through the indexer, so the last one wins.
                        entries.Add((key, Read(inner!, p.Value, JsonPaths.Member(path, key), ctx)));
                    }

                    return new DictionaryPlan(type, [.. entries]);
                }

            case Kind.SceneObject:
                // References become plans because the objects they name do not exist until a
                // build. The RefKind tells RefPlan what to hand back from the object it finds: the
                // object itself, its transform or a component of the given type.
                return ctx.Reference(v, path, RefKind.Object, typeof(SceneObject));
            case Kind.Transform:
                return ctx.Reference(v, path, RefKind.Transform, type);
            case Kind.Component:
                return ctx.Reference(v, path, RefKind.Component, type);
            case Kind.MethodBinding:
                return ReadMethodBinding(v, path, ctx);
            case Kind.Template:
                return new ConstPlan(ReadTemplate(v, path, ctx));
            case Kind.Record:
                // An asset is loaded now and held in a ConstPlan, so each build gets the same
                // instance. The inline form below makes a RecordPlan instead, which creates a new
                // object per build.
                if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && s.StartsWith('@'))
                {
                    return new ConstPlan(ctx.LoadAsset(s, type, path));
                }

                if (v.ValueKind == JsonValueKind.Object)
                {
                    var binder = TypeBinder.For(type);
                    // Asked before the members are read, so a type that can only come from an
                    // asset gets this clear message instead of one about its fields or a failure
                    // during building.
                    if (!binder.CanCreate)
                    {
                        throw ctx.Fail(path, $"an asset reference \"@Resources/Path\" ({type.Name} cannot be written inline)");
                    }

                    return new RecordPlan(binder, ReadMembers(binder, v, path, ctx, null));
                }

                // Numbers, lists, booleans and strings without a leading '@' end up here.
                throw ctx.Fail(path, $"{Describe(type)}");
            default:
                throw ctx.Fail(path, $"a field type that data can set ({type.FullName} is not one)");
        }
    }

    /// <summary>Every property of obj except the skipped ones, bound to the binder's members.</summary>
    public static MemberPlan[] ReadMembers(TypeBinder binder, JsonElement obj, JsonLocation path, ParseContext ctx, string? skip)
    {
        // Plans keep the order of the file, and MemberPlan.Apply sets them in that order. A
        // property written twice therefore gives two plans, of which the later takes effect.
        var plans = new List<MemberPlan>();
        foreach (var p in obj.EnumerateObject())
        {
            // Lets a caller keep one property for itself that is not a member of the bound type.
            // Without the skip, that property would be refused as an unknown field. NameEquals
            // compares without creating the name string.
            if (skip is not null && p.NameEquals(skip))
            {
                continue;
            }

            // JsonProperty.Name makes a new string each time it is read.
            var name = p.Name;
            var memberPath = JsonPaths.Member(path, name);
            // An unknown name is an error and is not ignored, so a misspelt field is reported at
            // its own path.
            var member = binder.Find(name)
                ?? throw ctx.Fail(memberPath, $"a field of {binder.Type.Name} ('{name}' is not one)");
            plans.Add(new MemberPlan(member, Read(member.Type, p.Value, memberPath, ctx)));
        }

        return [.. plans];
    }

    /// <summary>
    /// Words for the "expected" half of error messages, chosen by the same classification that Read
    /// uses. Kinds without an entry, such as Rect, fall back to the type's name, so a new kind
    /// still gives some text.
    /// </summary>
    private static string Describe(Type t) => KindOf(t).Kind switch
    {
        Kind.Bool => "true or false",
        Kind.String => "a string",
        Kind.Enum => $"a {t.Name} name",
        Kind.Vector2 => "[x, y]",
        Kind.Vector3 => "[x, y, z]",
        Kind.Vector4 => "[x, y, z, w]",
        Kind.Color => "a colour \"#RRGGBBAA\" or [r, g, b, a]",
        Kind.SceneObject or Kind.Transform or Kind.Component => $"a reference \"#id\" to a {t.Name}",
        Kind.Record => $"an object of {t.Name} fields or an asset reference \"@Resources/Path\"",
        Kind.Single or Kind.Double or Kind.Decimal => "a number",
        Kind.Int32 or Kind.Int64 or Kind.Int16 or Kind.Byte or Kind.SByte or Kind.UInt16 or Kind.UInt32 or Kind.UInt64 => "a whole number",
        _ => t.Name,
    };

    /// <summary>
    /// The kind test comes first because GetSingle throws its own exception, without the JSON path,
    /// when the value is not a number.
    /// </summary>
    public static float ReadFloat(JsonElement v, JsonLocation path, ParseContext ctx) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw ctx.Fail(path, "a number");

    /// <summary>
    /// Both bounds are inclusive, and the length of the result tells the caller which form was
    /// written. The shape text goes into the message: [1, 2] read with bounds of 3 and shape "[x,
    /// y, z]" fails with "[x, y, z] (2 numbers given)".
    /// </summary>
    private static float[] ReadFloats(JsonElement v, JsonLocation path, ParseContext ctx, int min, int max, string shape)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Fail(path, shape);
        }

        var n = v.GetArrayLength();
        if (n < min || n > max)
        {
            throw ctx.Fail(path, $"{shape} ({n} numbers given)");
        }

        var result = new float[n];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            result[i] = e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw ctx.Fail(JsonPaths.Index(path, i), "a number");
            i++;
        }

        return result;
    }

    public static Vector3 ReadVector3(JsonElement v, JsonLocation path, ParseContext ctx)
    {
        var f = ReadFloats(v, path, ctx, 3, 3, "[x, y, z]");
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>Euler degrees [x, y, z] or a quaternion [x, y, z, w].</summary>
    public static Quaternion ReadRotation(JsonElement v, JsonLocation path, ParseContext ctx)
    {
        var f = ReadFloats(v, path, ctx, 3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
        // The count of numbers picks the form: [0, 90, 0] is read as Euler degrees, while [0, 0,
        // 0, 2] is a quaternion and is scaled to unit length, giving (0, 0, 0, 1). Hand-written
        // quaternions are rarely exact, and a rotation needs unit length.
        return f.Length == 3 ? MathUtil.FromEuler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    private static Color ReadColor(JsonElement v, JsonLocation path, ParseContext ctx)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(v.GetString()!, out var c) ? c : throw ctx.Fail(path, $"a colour \"#RRGGBBAA\" or \"#RRGGBB\" ('{v.GetString()}' is not one)");
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Fail(path, "a colour \"#RRGGBBAA\" or [r, g, b, a]");
        }

        var f = ReadFloats(v, path, ctx, 3, 4, "a colour [r, g, b] or [r, g, b, a]");
        // Three numbers mean an opaque colour: [1, 0.5, 0] becomes (1, 0.5, 0, 1). The components
        // are passed on as written, without scaling from 0-255.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private static object ReadEnum(Type type, JsonElement v, JsonLocation path, ParseContext ctx)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var name = v.GetString()!;
            // IsDefined accepts exact, case-sensitive member names only. Enum.Parse alone would
            // also take number strings such as "1" and comma-separated lists, which this check
            // keeps out.
            if (Enum.IsDefined(type, name))
            {
                return Enum.Parse(type, name);
            }

            throw ctx.Fail(path, $"a {type.Name} name, one of {string.Join(", ", Enum.GetNames(type))} ('{name}' is not one)");
        }

        throw ctx.Fail(path, $"a {type.Name} name, one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Combines named layers into one bit mask. An empty list gives 0, and a repeated name changes
    /// nothing because the bits are joined with OR.
    /// </summary>
    private static int ReadMask(JsonElement v, JsonLocation path, ParseContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Fail(path, "a layer mask: a list of layer names");
        }

        var mask = 0;
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var itemPath = JsonPaths.Index(path, i);
            var name = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw ctx.Fail(itemPath, "a layer name");
            var layer = Layers.NameToLayer(name);
            // A negative number stands for an unknown name and must be refused before the shift,
            // which would otherwise set an unrelated bit.
            if (layer < 0)
            {
                throw ctx.Fail(itemPath, $"a layer name from Resources/Layers.json ('{name}' is not one)");
            }

            // Layer n sets bit n: names that map to layers 0 and 3 give 1 | 8 = 9.
            mask |= 1 << layer;
            i++;
        }

        return mask;
    }

    private static ValuePlan ReadMethodBinding(JsonElement v, JsonLocation path, ParseContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail(path, "a method binding {\"target\": \"#id/Type\", \"method\": \"Name\"}");
        }

        // The two properties may come in either order, so both are collected first and checked
        // after the loop; a repeated one overrides the earlier.
        JsonElement? target = null;
        string? method = null;
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target":
                    target = p.Value;
                    break;
                case "method":
                    method = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw ctx.Fail(path + ".method", "a method name");
                    break;
                default:
                    throw ctx.Fail(JsonPaths.Member(path, p.Name), "only \"target\" and \"method\" in a method binding");
            }
        }

        // Covers both a missing target and one of the wrong kind. A JSON null is refused here too,
        // so it never reaches ctx.Reference.
        if (target is null || target.Value.ValueKind != JsonValueKind.String)
        {
            throw ctx.Fail(path + ".target", "a target \"#id/Type\"");
        }

        if (string.IsNullOrEmpty(method))
        {
            throw ctx.Fail(path + ".method", "a method name");
        }

        // Asks for any Component, since the binding does not limit the type. The result has to be
        // a RefPlan, because the check below needs its ComponentType and MethodBindingPlan
        // resolves the target through it.
        var plan = ctx.Reference(target.Value, path + ".target", RefKind.Component, typeof(Component)) as RefPlan
            ?? throw ctx.Fail(path + ".target", "a target \"#id/Type\"");
        // Checked against the component type the reference names, before any object exists, so a
        // wrong method name is reported with its path and not when the binding is created.
        if (!MethodBinding.CanBind(plan.ComponentType, method))
        {
            throw ctx.Fail(path + ".method", $"a public parameterless method of {plan.ComponentType.Name} ('{method}' is not one)");
        }

        return new MethodBindingPlan(plan, method);
    }

    private static Template ReadTemplate(JsonElement v, JsonLocation path, ParseContext ctx)
    {
        const string Prefix = "@Templates/";
        var s = v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;
        if (!s.StartsWith(Prefix, StringComparison.Ordinal))
        {
            throw ctx.Fail(path, "a template reference \"@Templates/Path\"");
        }

        return new Template(ctx.LoadTemplate(s[Prefix.Length..], path));
    }

    /// <summary>
    /// One plan for each boolean, reused by every bool value read, which avoids a new box and plan
    /// each time. Sharing works because a ConstPlan never changes after construction.
    /// </summary>
    private static class Boxes
    {
        public static readonly ConstPlan True = new(true);
        public static readonly ConstPlan False = new(false);
    }
}

/// <summary>JSON paths in error messages: $.objects[2].components[0].snapDistance, $.overrides['Body/Head'].</summary>
internal static class JsonPaths
{
    public static JsonLocation Member(JsonLocation path, string name) => JsonLocation.Member(path, name);

    /// <summary>
    /// The index counts from zero, as the loops in Read, ReadFloats and ReadMask pass it, so the
    /// third item is shown as [2].
    /// </summary>
    public static JsonLocation Index(JsonLocation path, int i) => JsonLocation.Index(path, i);
}
