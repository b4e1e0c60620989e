using System.Numerics;
using System.Runtime.CompilerServices;

namespace PoseParty.Engine;

/// <summary>
/// A UI transform laid out in its parent's rectangle. The parent's rect (in its local space) gives anchor points;
/// the pivot of this rect sits at <see cref="anchoredPosition"/> from the pivot-weighted point between the anchors,
/// and its size is the anchors' span plus <see cref="sizeDelta"/>. Under a screen-overlay canvas, world
/// positions are screen pixels (origin bottom-left), so <c>transform.position = screenPoint</c> places an element.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // Lets scene files with a "rect" block create rect transforms.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => SceneObject.RectTransformFactory = static () => new RectTransform();

    /// <summary>Lower-left anchor as a fraction of the parent's rect.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            var ap = BeginLayoutChange(out var old);
            _anchorMin = value;
            EndLayoutChange(ap, old);
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rect.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            var ap = BeginLayoutChange(out var old);
            _anchorMax = value;
            EndLayoutChange(ap, old);
        }
    }

    /// <summary>Normalised point of the rect that sits at the anchored position (0.5, 0.5 = centre).</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            var ap = BeginLayoutChange(out var old);
            _pivot = value;
            EndLayoutChange(ap, old);
        }
    }

    /// <summary>Size beyond the anchors' span (the size itself when both anchors are equal).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            var ap = BeginLayoutChange(out var old);
            _sizeDelta = value;
            EndLayoutChange(ap, old);
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var lp = localPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference(ParentRect());
        }

        set
        {
            var r = AnchorReference(ParentRect()) + value;
            localPosition = new Vector3(r.X, r.Y, localPosition.Z);
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get
        {
            var a = anchoredPosition;
            return new Vector3(a.X, a.Y, localPosition.Z);
        }

        set
        {
            var r = AnchorReference(ParentRect());
            localPosition = new Vector3(r.X + value.X, r.Y + value.Y, value.Z);
        }
    }

    /// <summary>The rect in this transform's local space (its origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentRect());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var delta = value - offsetMin;
            var sd = _sizeDelta - delta;
            var ap = anchoredPosition + (delta * (Vector2.One - _pivot));
            _sizeDelta = sd;
            anchoredPosition = ap;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var delta = value - offsetMax;
            var sd = _sizeDelta + delta;
            var ap = anchoredPosition + (delta * _pivot);
            _sizeDelta = sd;
            anchoredPosition = ap;
        }
    }

    /// <summary>Sets the size along an axis, keeping the anchors (sizeDelta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        var parent = ParentRect();
        var i = (int)axis;
        var span = i == 0 ? (_anchorMax.X - _anchorMin.X) * parent.width : (_anchorMax.Y - _anchorMin.Y) * parent.height;
        var sd = _sizeDelta;
        if (i == 0)
        {
            sd.X = size - span;
        }
        else
        {
            sd.Y = size - span;
        }

        sizeDelta = sd;
    }

    /// <summary>The four corners in world space (screen pixels under an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
        {
            throw new ArgumentException("GetWorldCorners needs an array of 4.", nameof(corners));
        }

        GetWorldCorners(out corners[0], out corners[1], out corners[2], out corners[3]);
    }

    /// <summary>The rect's corners in world space (screen pixels for overlay canvases).</summary>
    public void GetWorldCorners(out Vector3 bottomLeft, out Vector3 topLeft, out Vector3 topRight, out Vector3 bottomRight)
    {
        var r = rect;
        var m = localToWorldMatrix;
        bottomLeft = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        topLeft = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        topRight = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        bottomRight = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>Fills four corners of the rect in local space (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The axis-aligned box of the world corners (screen pixels under an overlay canvas).</summary>
    public Rect GetWorldRect()
    {
        GetWorldCorners(out var a, out var b, out var c, out var d);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>True when a world point (a screen pixel under an overlay canvas) falls inside the rect.</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        var local = Vector3.Transform(new Vector3(point, 0f), worldToLocalMatrix);
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    internal override void CopySettingsFrom(Transform other)
    {
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
        }
    }

    /// <summary>Makes the rect empty without moving children (the rect a plain transform parent stands for).</summary>
    internal void ResetToEmptyRect()
    {
        _sizeDelta = Vector2.Zero;
        _anchorMin = new Vector2(0.5f, 0.5f);
        _anchorMax = new Vector2(0.5f, 0.5f);
    }

    /// <summary>Sets the layout the canvas gives its root rect (screen-sized, in canvas units).</summary>
    internal void DriveAsCanvasRoot(Vector2 size, float scale, Vector2 screenSize)
    {
        var oldRect = rect;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        localScale = new Vector3(scale, scale, scale);
        localRotation = Quaternion.Identity;
        if (parent is null)
        {
            localPosition = new Vector3(screenSize.X * 0.5f, screenSize.Y * 0.5f, 0f);
        }

        OnOwnRectChanged(oldRect);
    }

    // The parent's rect in the parent's local space; a non-rect parent counts as an empty rect at its origin.
    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    private Vector2 SizeIn(Rect parentRect) =>
        ((_anchorMax - _anchorMin) * new Vector2(parentRect.width, parentRect.height)) + _sizeDelta;

    private Vector2 AnchorReference(Rect parentRect)
    {
        var pmin = new Vector2(parentRect.xMin, parentRect.yMin);
        var psize = new Vector2(parentRect.width, parentRect.height);
        var amin = pmin + (_anchorMin * psize);
        var amax = pmin + (_anchorMax * psize);
        return amin + ((amax - amin) * _pivot);
    }

    // Layout inputs change without moving the anchored position; children then follow the new rect.
    private Vector2 BeginLayoutChange(out Rect oldRect)
    {
        oldRect = rect;
        return anchoredPosition;
    }

    private void EndLayoutChange(Vector2 anchored, Rect oldRect)
    {
        anchoredPosition = anchored;
        OnOwnRectChanged(oldRect);
    }

    private void OnOwnRectChanged(Rect oldRect)
    {
        var newRect = rect;
        if (oldRect == newRect)
        {
            return;
        }

        for (var i = 0; i < childCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.OnParentRectChanged(oldRect, newRect);
            }
        }
    }

    // Children keep their anchored position and anchors when the parent's rect changes.
    private void OnParentRectChanged(Rect oldParent, Rect newParent)
    {
        var oldOwn = SizeIn(oldParent);
        var shift = AnchorReference(newParent) - AnchorReference(oldParent);
        if (shift != Vector2.Zero)
        {
            var lp = localPosition;
            localPosition = new Vector3(lp.X + shift.X, lp.Y + shift.Y, lp.Z);
        }

        var newOwn = SizeIn(newParent);
        if (oldOwn == newOwn)
        {
            return;
        }

        var oldRect = new Rect(-_pivot.X * oldOwn.X, -_pivot.Y * oldOwn.Y, oldOwn.X, oldOwn.Y);
        OnOwnRectChanged(oldRect);
    }
}

/// <summary>An axis of a rect.</summary>
public enum RectTransformAxis
{
    /// <summary>Width.</summary>
    Horizontal = 0,
    /// <summary>Height.</summary>
    Vertical = 1,
}
