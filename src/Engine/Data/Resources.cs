using System.Collections.Concurrent;
using System.Text.Json;

namespace PoseParty.Engine;

/// <summary>
/// The resource store: assets under assets/Resources loaded by path (without extension) and cached per runtime.
/// JSON data assets are built in; other layers register loaders for their own asset types.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<Type, Func<string, object?>> Loaders = new();

    /// <summary>Loads PATH (PATH.json for data assets); null when nothing is there. A broken file throws DataFormatException.</summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <summary>Loads the data asset at path as the given type (cached); null when there is none.</summary>
    public static object? Load(string path, Type type)
    {
        var runtime = Runtime.Current;
        LayerTable.EnsureLoaded();
        path = TemplateStore.Normalize(path);
        var store = runtime.GetService<ResourceStore>();
        var full = Path.Combine(runtime.AssetsRoot, "Resources", path);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (!Loaders.TryGetValue(t, out var loader))
            {
                continue;
            }

            if (!store.Custom.TryGetValue((t, path), out var custom))
            {
                custom = loader(full);
                if (custom is not null)
                {
                    store.Custom[(t, path)] = custom;
                }
            }

            if (type.IsInstanceOfType(custom))
            {
                return custom;
            }
        }

        var file = full + ".json";
        if (!store.Json.TryGetValue(path, out var asset))
        {
            if (!File.Exists(file))
            {
                return null;
            }

            asset = DataAssetReader.Read(file, path, type, store);
            store.Json[path] = asset;
        }

        return type.IsInstanceOfType(asset)
            ? asset
            : throw new DataFormatException(file, "$.type", $"a {type.Name} (the file holds a {asset.GetType().Name})");
    }

    /// <summary>Every JSON asset under the folder (and its subfolders) that is a T, in path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var runtime = Runtime.Current;
        var root = Path.Combine(runtime.AssetsRoot, "Resources");
        var dir = Path.Combine(root, TemplateStore.Normalize(folder));
        if (!Directory.Exists(dir))
        {
            return [];
        }

        var layers = Path.GetFullPath(LayerTable.FileOf(runtime));
        var files = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var result = new List<T>();
        foreach (var f in files)
        {
            if (string.Equals(Path.GetFullPath(f), layers, StringComparison.Ordinal))
            {
                continue;
            }

            var relative = Path.GetRelativePath(root, f);
            relative = relative[..^".json".Length].Replace('\\', '/');
            if (Load(relative, typeof(object)) is T t)
            {
                result.Add(t);
            }
        }

        return [.. result];
    }

    /// <summary>Loads assets of T (and types derived from it) that are not JSON; gets the full path without extension.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        Loaders[typeof(T)] = path => loader(path);
    }

    /// <summary>Removes the loader registered for T.</summary>
    public static void UnregisterLoader<T>() where T : class => Loaders.TryRemove(typeof(T), out _);
}

/// <summary>Per-runtime cache of loaded resources.</summary>
internal sealed class ResourceStore
{
    public readonly Dictionary<string, object> Json = new(StringComparer.Ordinal);
    public readonly Dictionary<(Type, string), object> Custom = [];
    public readonly HashSet<string> Loading = new(StringComparer.Ordinal);
}

/// <summary>Reads {"type": "TypeName", field: value, ...} into a data asset or any class with a parameterless constructor.</summary>
internal static class DataAssetReader
{
    public static object Read(string file, string path, Type requested, ResourceStore store)
    {
        var ctx = new ParseContext(file, allowReferences: false);
        using var doc = ParseContext.ParseFile(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail("$", "an object {\"type\": \"TypeName\", ...}");
        }

        Type type;
        if (root.TryGetProperty("type", out var typeElement))
        {
            var name = typeElement.ValueKind == JsonValueKind.String ? typeElement.GetString()! : throw ctx.Fail("$.type", "a type name");
            var found = TypeNames.Resolve(name, requested, out var problem);
            if (found is null)
            {
                var other = requested == typeof(object) ? null : TypeNames.Resolve(name, typeof(object), out _);
                throw other is not null
                    ? ctx.Fail("$.type", $"a {requested.Name} ('{name}' is {other.FullName})")
                    : ctx.Fail("$.type", $"a data type ({problem})");
            }

            type = found;
        }
        else if (!requested.IsAbstract && requested != typeof(object))
        {
            type = requested;
        }
        else
        {
            throw ctx.Fail("$.type", "a \"type\" naming the data type");
        }

        var binder = TypeBinder.For(type);
        if (type.IsValueType || !binder.CanCreate || typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject))
        {
            throw ctx.Fail("$.type", $"a data class with a parameterless constructor ({type.Name} is not one)");
        }

        if (!store.Loading.Add(path))
        {
            throw ctx.Fail("$", $"a resource that does not refer to itself ('{path}' does)");
        }

        MemberPlan[] members;
        try
        {
            members = ValueReader.ReadMembers(binder, root, "$", ctx, "type");
        }
        finally
        {
            store.Loading.Remove(path);
        }

        var asset = binder.Create();
        MemberPlan.Apply(asset, members, null);
        if (asset is IDataAssetCheck check && check.Check() is { } fault)
        {
            throw ctx.Fail(fault.JsonPath, fault.Expected);
        }

        if (asset is DataAsset data)
        {
            data.resourcePath = path;
            var slash = path.LastIndexOf('/');
            data.name = slash < 0 ? path : path[(slash + 1)..];
        }

        return asset;
    }
}
