/*
 * Connects animated values to live objects. A PoseBinding holds one target and carries its value
 * as a Vector4: transform and active kinds go straight to the Transform, while Float goes through
 * a setter delegate on a component. FloatMemberAccess makes such delegates: FindComponent splits a
 * member string and locates the component, then For returns a getter and setter for the rest of
 * the path, compiled by Build and cached.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace PoseParty.Engine;

/// <summary>
/// The kind decides how many Vector4 slots carry data: four for Rotation, three for Position and
/// Scale, one for Active and Float.
/// </summary>
internal enum BindingKind
{
    Position,
    Rotation,
    Scale,
    Active,
    Float,
}

/// <summary>One animated property of one object, resolved once per animator.</summary>
internal sealed class PoseBinding
{
    public BindingKind Kind;
    public Transform Transform = null!;
    public Component? Component;
    /// <summary>
    /// Needed for the Float kind: Write calls it without a null check whenever Component is alive.
    /// </summary>
    public Action<Component, float>? Set;
    public Vector4 Default;

    /// <summary>
    /// Slots a kind does not use are 0. Float takes the last arm and gives zero without reading the
    /// component; its real value is available through the Get delegate.
    /// </summary>
    public Vector4 ReadCurrent() => Kind switch
    {
        BindingKind.Position => new Vector4(Transform.localPosition, 0f),
        BindingKind.Scale => new Vector4(Transform.localScale, 0f),
        BindingKind.Rotation => Quat(Transform.localRotation),
        BindingKind.Active => new Vector4(Transform.sceneObject.activeSelf ? 1f : 0f, 0f, 0f, 0f),
        _ => Vector4.Zero,
    };

    public void Write(Vector4 v)
    {
        switch (Kind)
        {
            case BindingKind.Position:
                Transform.localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case BindingKind.Scale:
                Transform.localScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case BindingKind.Rotation:
                Transform.localRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                break;
            case BindingKind.Active:
                // A blended value has to become a flag: 0.6 switches the object on, exactly 0.5
                // leaves it off.
                var on = v.X > 0.5f;
                var so = Transform.sceneObject;
                // SetActive runs only on a real change, so writing the same state each frame costs
                // no activation work.
                if (so.activeSelf != on && !so.IsDestroyed)
                {
                    so.SetActive(on);
                }

                break;
            default:
                // The pattern fails for a null or destroyed component, and the value is then
                // dropped.
                if (Component is { IsDestroyed: false } c)
                {
                    Set!(c, v.X);
                }

                break;
        }
    }

    public static Vector4 Quat(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>Compiled accessors for "Type.member" and "Type.member.part" float targets, cached per type and member.</summary>
internal static class FloatMemberAccess
{
    /// <summary>
    /// A null entry records that a path cannot be bound, so the failed lookup is not repeated. The
    /// dictionary is also the lock object.
    /// </summary>
    private static readonly Dictionary<(Type, string), (Func<Component, float> Get, Action<Component, float> Set)?> Cache = [];

    /// <summary>Finds the component named by the member path on the object; null when it is absent.</summary>
    public static Component? FindComponent(SceneObject obj, string member, out string memberPath)
    {
        // The member must contain a dot, which AnimationClip.Prepare enforces for Float tracks.
        // "Image.color.a" splits into the type "Image" and the path "color.a".
        var dot = member.IndexOf('.', StringComparison.Ordinal);
        var typeName = member[..dot];
        memberPath = member[(dot + 1)..];
        foreach (var c in obj.components)
        {
            var t = c.GetType();
            // Base types are tried too, so a track naming a base class finds a derived component.
            // The walk stops before Component itself.
            for (var bt = t; bt is not null && bt != typeof(Component); bt = bt.BaseType)
            {
                if (bt.Name == typeName || bt.FullName == typeName)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Build runs inside the lock, so threads asking for the same pair at once compile it a single
    /// time.
    /// </summary>
    public static (Func<Component, float> Get, Action<Component, float> Set)? For(Type type, string memberPath)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, memberPath), out var cached))
            {
                return cached;
            }

            cached = Build(type, memberPath);
            Cache[(type, memberPath)] = cached;
            return cached;
        }
    }

    /// <summary>
    /// Reads along the member chain into temporaries, assigns the last member, then writes value-type links
    /// back up to the nearest object (a colour on a material, an alpha on a colour).
    /// </summary>
    private static (Func<Component, float>, Action<Component, float>)? Build(Type type, string memberPath)
    {
        var parts = memberPath.Split('.');
        if (parts.Length is < 1 or > 4)
        {
            return null;
        }

        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(float), "v");
        // This first pass proves that each link exists and doubles as the read expression.
        Expression getter = Expression.Convert(c, type);
        foreach (var part in parts)
        {
            getter = Member(getter, part)!;
            if (getter is null)
            {
                return null;
            }
        }

        // The last member must be exactly float; an int or double is refused rather than
        // converted.
        if (getter.Type != typeof(float))
        {
            return null;
        }

        var temps = new List<ParameterExpression>();
        var links = new List<MemberExpression>();
        var body = new List<Expression>();
        // The setter needs temporaries because assigning into a struct returned by a property
        // would only change a copy. For "material.color.a", with a class material and a struct
        // color, the body is: t0 = c.material; t1 = t0.color; t1.a = v; t0.color = t1.
        Expression current = Expression.Convert(c, type);
        for (var i = 0; i < parts.Length; i++)
        {
            var m = Member(current, parts[i])!;
            links.Add(m);
            if (i == parts.Length - 1)
            {
                if (!Writable(m))
                {
                    return null;
                }

                body.Add(Expression.Assign(m, v));
                break;
            }

            var tmp = Expression.Variable(m.Type, "t" + i);
            temps.Add(tmp);
            body.Add(Expression.Assign(tmp, m));
            current = tmp;
        }

        // Value-type links were copied into temporaries: store them back, innermost first.
        for (var i = parts.Length - 2; i >= 0; i--)
        {
            // A reference-type temporary points at the real object, so the stores made so far have
            // already reached it and outer links need none.
            if (!temps[i].Type.IsValueType)
            {
                break;
            }

            // A struct link that cannot be stored back would lose the write, so the whole path is
            // refused.
            if (!Writable(links[i]))
            {
                return null;
            }

            body.Add(Expression.Assign(links[i], temps[i]));
        }

        var get = Expression.Lambda<Func<Component, float>>(getter, c).Compile();
        // The void block type discards the value of the last assignment, and temps become its
        // local variables.
        var set = Expression.Lambda<Action<Component, float>>(Expression.Block(typeof(void), temps, body), c, v).Compile();
        return (get, set);
    }

    /// <summary>
    /// Names match without regard to case, fields before properties. A readonly field is passed
    /// over and a property of that name is tried instead.
    /// </summary>
    private static MemberExpression? Member(Expression target, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        var f = target.Type.GetField(name, flags);
        if (f is not null && !f.IsInitOnly)
        {
            return Expression.Field(target, f);
        }

        var p = target.Type.GetProperty(name, flags);
        return p is { CanRead: true } && p.GetIndexParameters().Length == 0 ? Expression.Property(target, p) : null;
    }

    /// <summary>
    /// Fields pass without a check because Member never returns a readonly one.
    /// </summary>
    private static bool Writable(MemberExpression m) => m.Member is FieldInfo || (m.Member is PropertyInfo p && p.CanWrite);
}
