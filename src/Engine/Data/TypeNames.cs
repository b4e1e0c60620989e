using System.Reflection;
using System.Runtime.CompilerServices;

namespace PoseParty.Engine;

/// <summary>The names that scenes and data files give their types.</summary>
public static class SceneTypeNames
{
    /// <summary>
    /// Gathers the names of the types scenes can name now (any thread), so the first scene read does not stop for it:
    /// a start-up calls it on a thread of its own while the command line is read.
    /// </summary>
    public static void ScanAhead() => TypeNames.ScanAhead();
}

/// <summary>Finds types by short or full name across the engine and the assemblies built on it.</summary>
internal static class TypeNames
{
    private static readonly Lock Gate = new();
    /// <summary>
    /// A list per name, because types in different namespaces, or nested in different types, can
    /// share a short name. Lookup chooses among them by base type.
    /// </summary>
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];
    /// <summary>
    /// -1 means nothing has been scanned yet. Lookup uses that to force the first scan, and Refresh
    /// to load referenced assemblies just that once.
    /// </summary>
    private static int _assemblyCount = -1;

    /// <summary>The type of that name assignable to baseType; null with a reason when unknown or ambiguous.</summary>
    public static Type? Resolve(string name, Type baseType, out string? problem)
    {
        lock (Gate)
        {
            var found = Lookup(name, baseType, out problem);
            // An ambiguous name has already set problem and is not retried, since more assemblies
            // could not make it less ambiguous.
            if (found is null && problem is null && Refresh())
            {
                found = Lookup(name, baseType, out problem);
            }

            if (found is null && problem is null)
            {
                problem = $"'{name}' is not a known {Describe(baseType)} type";
            }

            return found;
        }
    }

    public static void ScanAhead()
    {
        lock (Gate)
        {
            if (_assemblyCount < 0)
            {
                Refresh();
            }
        }
    }

    private static string Describe(Type baseType) => baseType == typeof(object) ? "data" : baseType.Name;

    private static Type? Lookup(string name, Type baseType, out string? problem)
    {
        problem = null;
        if (_assemblyCount < 0)
        {
            Refresh();
        }

        // A full-name hit settles the lookup: if that type does not fit baseType the answer is
        // null, and the short names are not tried.
        if (ByFullName.TryGetValue(name, out var full))
        {
            return baseType.IsAssignableFrom(full) ? full : null;
        }

        if (!ByShortName.TryGetValue(name, out var list))
        {
            return null;
        }

        Type? match = null;
        foreach (var t in list)
        {
            if (!baseType.IsAssignableFrom(t))
            {
                continue;
            }

            // Only types that fit baseType compete. With A.Door a component and B.Door a plain
            // record, "Door" resolves when a Component is wanted, but is ambiguous when baseType
            // is object.
            if (match is not null)
            {
                problem = $"'{name}' is ambiguous: both {match.FullName} and {t.FullName}; write the full name";
                return null;
            }

            match = t;
        }

        return match;
    }

    /// <summary>Scans assemblies loaded since the last scan; true when new ones were added.</summary>
    private static bool Refresh()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        // Equal counts are taken to mean that nothing new has been loaded, which keeps repeated
        // misses cheap.
        if (assemblies.Length == _assemblyCount)
        {
            return false;
        }

        var engine = typeof(Component).Assembly;
        if (_assemblyCount < 0)
        {
            // The game assembly may not be loaded yet when the first scene is read: load what the engine users reference.
            foreach (var a in assemblies)
            {
                if (!ReferencesEngine(a, engine))
                {
                    continue;
                }

                foreach (var reference in a.GetReferencedAssemblies())
                {
                    TryLoad(reference);
                }
            }

            // The earlier array is a snapshot and lacks whatever was just loaded, so it is taken
            // again before scanning.
            assemblies = AppDomain.CurrentDomain.GetAssemblies();
        }

        _assemblyCount = assemblies.Length;
        var added = false;
        foreach (var a in assemblies)
        {
            if (Scanned.Contains(a) || !ReferencesEngine(a, engine))
            {
                continue;
            }

            Scanned.Add(a);
            added = true;
            foreach (var t in TypesOf(a))
            {
                if (t.IsGenericTypeDefinition || t.FullName is null || t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<'))
                {
                    continue;
                }

                ByFullName.TryAdd(t.FullName, t);
                // Reflection joins nested types with '+'. Game.Outer+Inner is also stored as
                // Game.Outer.Inner, so data may use either form. TryAdd keeps the first type
                // registered under a name.
                if (t.FullName.Contains('+', StringComparison.Ordinal))
                {
                    ByFullName.TryAdd(t.FullName.Replace('+', '.'), t);
                }

                if (!ByShortName.TryGetValue(t.Name, out var list))
                {
                    list = new List<Type>(1);
                    ByShortName[t.Name] = list;
                }

                list.Add(t);
            }
        }

        return added;
    }

    private static void TryLoad(AssemblyName name)
    {
        // Platform assemblies are passed over by name prefix, which avoids loading them just to
        // look for engine types.
        if (name.Name is null || name.Name.StartsWith("System", StringComparison.Ordinal) || name.Name.StartsWith("Microsoft", StringComparison.Ordinal))
        {
            return;
        }

        try
        {
            Assembly.Load(name);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            // Not deployed beside us: its types are simply not available by name.
        }
    }

    private static bool ReferencesEngine(Assembly a, Assembly engine)
    {
        if (a == engine)
        {
            return true;
        }

        if (a.IsDynamic)
        {
            return false;
        }

        var engineName = engine.GetName().Name;
        // Matches on the simple name alone, so the referenced version does not matter. Only direct
        // references count.
        foreach (var r in a.GetReferencedAssemblies())
        {
            if (string.Equals(r.Name, engineName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static Type[] TypesOf(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types fail to load, the exception still carries the others, with null in
            // the failed places. Keeping those lets the rest of the assembly be found by name.
            return [.. e.Types.Where(t => t is not null).Select(t => t!)];
        }
    }
}
