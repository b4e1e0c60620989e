namespace PoseParty.Engine;

/// <summary>Object trees in assets/Templates/PATH.json that scenes and code instantiate.</summary>
public static class Templates
{
    /// <summary>Builds the template under parent (or as a root of the active scene); it wakes when built.</summary>
    public static SceneObject Instantiate(string path, Transform? parent = null)
    {
        var plan = Runtime.Current.GetService<TemplateStore>().Get(path)
            ?? throw new FileNotFoundException($"There is no template '{path}' (Templates/{path}.json).", TemplateStore.FileOf(path));
        return Instantiate(plan, parent);
    }

    /// <summary>The template at that path, checked and cached; null when there is no such file.</summary>
    public static Template? Load(string path)
    {
        var plan = Runtime.Current.GetService<TemplateStore>().Get(path);
        return plan is null ? null : new Template(plan);
    }

    /// <summary>True when a template file exists at the path (below Templates, without extension).</summary>
    public static bool Exists(string path) => File.Exists(TemplateStore.FileOf(path));

    internal static SceneObject Instantiate(TemplatePlan plan, Transform? parent)
    {
        var runtime = Runtime.Current;
        var scene = parent?.sceneObject.scene ?? runtime.Scenes.ActiveOrKeepAlive;
        var builder = new ObjectBuilder();
        runtime.BeginConstruction();
        SceneObject root;
        try
        {
            root = builder.BuildRoot(plan.Root, scene, parent, new BuildScope());
            builder.Finish();
        }
        catch
        {
            runtime.EndConstruction((IReadOnlyList<SceneObject>?)null);
            foreach (var r in builder.Roots)
            {
                runtime.DestroyImmediateSilently(r);
            }

            throw;
        }

        runtime.EndConstruction(root);
        return root;
    }
}

/// <summary>A template a field refers to ("@Templates/Path").</summary>
public sealed class Template
{
    internal Template(TemplatePlan plan)
    {
        Plan = plan;
    }

    internal TemplatePlan Plan { get; }

    /// <summary>The template's path below Templates.</summary>
    public string path => Plan.Path;

    /// <summary>Builds an instance of the template under parent (or as a root); it wakes like a loaded object.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Templates.Instantiate(Plan, parent);

    /// <inheritdoc/>
    public override string ToString() => "Templates/" + Plan.Path;
}

/// <summary>Per-runtime cache of parsed templates.</summary>
internal sealed class TemplateStore
{
    private readonly Dictionary<string, TemplatePlan> _plans = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public static string FileOf(string path) => Path.Combine(Runtime.Current.AssetsRoot, "Templates", Normalize(path) + ".json");

    public bool IsLoading(string path) => _loading.Contains(Normalize(path));

    public TemplatePlan? Get(string path)
    {
        path = Normalize(path);
        if (_plans.TryGetValue(path, out var plan))
        {
            return plan;
        }

        var file = FileOf(path);
        if (!File.Exists(file))
        {
            return null;
        }

        LayerTable.EnsureLoaded();
        _loading.Add(path);
        try
        {
            plan = new TemplatePlan(path, file, ObjectReader.ReadTemplate(file));
        }
        finally
        {
            _loading.Remove(path);
        }

        _plans[path] = plan;
        return plan;
    }

    /// <summary>Drops a cached template so the next use reads its file again.</summary>
    public void Forget(string path) => _plans.Remove(Normalize(path));

    internal static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
