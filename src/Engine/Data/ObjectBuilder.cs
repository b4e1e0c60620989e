/*
 * Turns ObjectPlan trees into live scene objects in two passes. BuildRoot walks a plan depth
 * first, creates objects and components, sets names, tags, layers and local transforms at once,
 * and queues component and rect fields in a shared list. Finish then applies that list. Call it
 * after the last BuildRoot whose objects may refer to each other, because ids enter the BuildScope
 * during the walk.
 */
namespace PoseParty.Engine;

/// <summary>
/// Builds checked plans into scene objects: first every object and component, then every field,
/// so references may point forward. Runs inside a construction block: nothing wakes here.
/// </summary>
internal sealed class ObjectBuilder
{
    /// <summary>
    /// Each entry carries the scope its plan was built in, so ids of a template instance and of the
    /// surrounding file stay apart although the entries share one list.
    /// </summary>
    private readonly List<(object Target, MemberPlan[] Members, BuildScope Scope)> _assignments = [];

    public List<SceneObject> Roots { get; } = [];

    public SceneObject BuildRoot(ObjectPlan node, Scene scene, Transform? parent, BuildScope scope)
    {
        var obj = Build(node, scene, parent, scope, true);
        return obj;
    }

    /// <summary>Sets every field, in file order, overrides after the template's own values.</summary>
    public void Finish()
    {
        foreach (var (target, members, scope) in _assignments)
        {
            MemberPlan.Apply(target, members, scope);
        }

        _assignments.Clear();
    }

    private SceneObject Build(ObjectPlan node, Scene scene, Transform? parent, BuildScope scope, bool isRoot)
    {
        SceneObject obj;
        if (node.Template is { } template)
        {
            // The template gets a scope of its own, so two instances can both hold an id such as
            // "hand" without replacing each other. isRoot is passed on because the innermost plan
            // without a template creates the object and adds it to Roots, once even for nested
            // templates.
            obj = Build(template.Root, scene, parent, new BuildScope(), isRoot);
            // An instance may give a rect to a template whose root has a plain Transform. This
            // comes before Apply, which reads obj.transform to queue the rect fields.
            if (node.RectType is not null && obj.transform.GetType() == typeof(Transform))
            {
                obj.AddComponent(node.RectType);
            }

            Apply(obj, node, scope);
            AddComponents(obj, node, scope);
            AddChildren(obj, node, scene, scope);
            ApplyOverrides(obj, node.Overrides, scope);
        }
        else
        {
            obj = new SceneObject(node.EffectiveName, scene, parent, node.RectType is not null);
            if (isRoot)
            {
                Roots.Add(obj);
            }

            Apply(obj, node, scope);
            AddComponents(obj, node, scope);
            AddChildren(obj, node, scene, scope);
        }

        // Comes after the overrides, so an instance's own active value wins over one in its ""
        // override.
        if (node.Active is { } active)
        {
            obj.SetActive(active);
        }

        if (node.Id is not null)
        {
            // This is the enclosing scope; a template root's own id was stored in the template's
            // scope by the inner call, so both ids can lead to this object.
            scope.Ids[node.Id] = obj;
        }

        return obj;
    }

    /// <summary>
    /// Null means the plan says nothing about a value, which keeps what the template or the
    /// constructor set. New objects, instances and override patches all pass through here.
    /// </summary>
    private void Apply(SceneObject obj, ObjectPlan node, BuildScope scope)
    {
        if (node.Name is not null)
        {
            obj.name = node.Name;
        }

        if (node.Tag is not null)
        {
            obj.tag = node.Tag;
        }

        if (node.Layer is { } layer)
        {
            obj.layer = layer;
        }

        var t = obj.transform;
        if (node.Position is { } p)
        {
            t.localPosition = p;
        }

        if (node.Rotation is { } r)
        {
            t.localRotation = r;
        }

        if (node.Scale is { } s)
        {
            t.localScale = s;
        }

        if (node.Rect is { Length: > 0 } rect)
        {
            _assignments.Add((t, rect, scope));
        }
    }

    private void AddComponents(SceneObject obj, ObjectPlan node, BuildScope scope)
    {
        foreach (var c in node.Components)
        {
            var component = obj.AddComponent(c.Type);
            if (c.Members.Length > 0)
            {
                _assignments.Add((component, c.Members, scope));
            }
        }
    }

    private void AddChildren(SceneObject obj, ObjectPlan node, Scene scene, BuildScope scope)
    {
        foreach (var child in node.Children)
        {
            Build(child, scene, obj.transform, scope, false);
        }
    }

    private void ApplyOverrides(SceneObject root, OverridePlan[] overrides, BuildScope scope)
    {
        if (overrides.Length == 0)
        {
            return;
        }

        // Targets are found before any override renames or moves something.
        var targets = new SceneObject[overrides.Length];
        for (var i = 0; i < overrides.Length; i++)
        {
            targets[i] = overrides[i].Path.Length == 0
                ? root
                : root.transform.Find(overrides[i].Path)?.sceneObject
                    ?? throw new InvalidOperationException($"'{root.name}' has no child '{overrides[i].Path}'.");
        }

        for (var i = 0; i < overrides.Length; i++)
        {
            var patch = overrides[i].Patch;
            var target = targets[i];
            Apply(target, patch, scope);
            foreach (var c in patch.Components)
            {
                // c.Type may be a base type; the component found here must be the one whose
                // concrete type ObjectReader bound the fields to.
                var component = target.GetComponent(c.Type)
                    ?? throw new InvalidOperationException($"'{target.name}' has no {c.Type.Name}.");
                _assignments.Add((component, c.Members, scope));
            }

            if (patch.Active is { } active)
            {
                target.SetActive(active);
            }
        }
    }
}
