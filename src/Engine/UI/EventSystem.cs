using System.Numerics;

namespace PoseParty.Engine;

/// <summary>State of one pointer (the mouse, id -1, or a finger) as the UI handlers see it.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer (-1 the mouse, else a finger id).</summary>
    public int pointerId;
    /// <summary>Pointer position in pixels.</summary>
    public Vector2 position;
    /// <summary>Where the press began.</summary>
    public Vector2 pressPosition;
    /// <summary>Movement since the last event.</summary>
    public Vector2 delta;

    /// <summary>The object that received the press (the first with a down or click handler), if any.</summary>
    public SceneObject? pointerPress;

    /// <summary>The top UI element under the pointer this frame.</summary>
    public SceneObject? pointerEnter;
    /// <summary>True until the pointer leaves the press's target.</summary>
    public bool eligibleForClick;
    /// <summary>Clicks in a row.</summary>
    public int clickCount;
}

/// <summary>Receives presses on its object's graphic.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down over the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives releases of presses that began on its object.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer went up.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives clicks (a press and release on the object).</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives drags of presses that began on its object.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved while pressed.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>Marks the input handling object of a UI scene (scene preparation removes it with the event system).</summary>
public class UIInputModule : Behaviour
{
}

/// <summary>
/// Routes the pointer to UI widgets. Each frame the current event system reads the first touch (or the mouse
/// button 0), finds the top raycast-target graphic under it and sends down, drag, up and click (a click needs the
/// press and the release over the same handler). Hit order: the canvas with the highest sort order first, and
/// inside a canvas the element drawn last (later siblings over earlier ones, children over parents).
/// </summary>
public class EventSystem : Behaviour
{
    private readonly PointerEventData _pointer = new();
    private readonly List<Canvas> _sorted = [];
    private int _hitFrame = -1;
    private Vector2 _hitPosition;
    private Graphic? _hit;
    private bool _pressed;
    private int _activeFinger = int.MinValue;

    /// <summary>The first enabled event system of the loaded scenes.</summary>
    public static EventSystem? current
    {
        get
        {
            var list = Runtime.Current.GetService<EventSystemRegistry>().Systems;
            return list.Count > 0 ? list[0] : null;
        }
    }

    /// <summary>The current pointer: the first touch when there is one, else the mouse.</summary>
    public static Vector2 PointerPosition(out int pointerId)
    {
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            pointerId = t.fingerId;
            return t.position;
        }

        pointerId = -1;
        var m = Input.mousePosition;
        return new Vector2(m.X, m.Y);
    }

    /// <summary>True when the pointer (first touch, else mouse) is over a raycast-target UI element.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    /// <summary>With a finger id: that touch; with -1 (the mouse): the first touch or the mouse position.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId >= 0)
        {
            for (var i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                if (t.fingerId == pointerId)
                {
                    return RaycastTop(t.position) is not null;
                }
            }

            return false;
        }

        return RaycastTop(PointerPosition(out _)) is not null;
    }

    /// <summary>The top raycast-target graphic under a screen point, or null.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        var frame = Time.frameCount;
        if (_hitFrame == frame && _hitPosition == screenPoint)
        {
            return _hit;
        }

        Canvas.ForceUpdateCanvases();
        Canvas.GetRootCanvasesInDrawOrder(_sorted);
        Graphic? hit = null;
        for (var i = _sorted.Count - 1; i >= 0 && hit is null; i--)
        {
            hit = HitIn(_sorted[i].transform, screenPoint, true);
        }

        _hitFrame = frame;
        _hitPosition = screenPoint;
        _hit = hit;
        return hit;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Runtime.Current.GetService<EventSystemRegistry>().Systems.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Runtime.Current.GetService<EventSystemRegistry>().Systems.Remove(this);
        _pressed = false;
        _pointer.pointerPress = null;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (current != this)
        {
            return;
        }

        ProcessPointer();
    }

    private void ProcessPointer()
    {
        bool down;
        bool held;
        bool up;
        Vector2 pos;
        int id;
        if (Input.touchCount > 0 || _activeFinger != int.MinValue)
        {
            var found = false;
            var touch = default(Touch);
            for (var i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                if (_activeFinger == int.MinValue ? t.phase == TouchPhase.Began : t.fingerId == _activeFinger)
                {
                    touch = t;
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                if (_activeFinger != int.MinValue)
                {
                    // The finger vanished without an end phase: treat it as a cancel.
                    Release(_pointer.position, click: false);
                    _activeFinger = int.MinValue;
                }

                return;
            }

            pos = touch.position;
            id = touch.fingerId;
            down = touch.phase == TouchPhase.Began;
            up = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !down && !up;
            _activeFinger = up ? int.MinValue : id;
            if (touch.phase == TouchPhase.Canceled)
            {
                _pointer.eligibleForClick = false;
            }
        }
        else
        {
            var m = Input.mousePosition;
            pos = new Vector2(m.X, m.Y);
            id = -1;
            down = Input.GetMouseButtonDown(0);
            up = Input.GetMouseButtonUp(0);
            held = Input.GetMouseButton(0) && !down;
        }

        _pointer.delta = pos - _pointer.position;
        _pointer.position = pos;
        _pointer.pointerId = id;
        if (down)
        {
            Press(pos);
        }
        else if (held && _pressed && _pointer.pointerPress is { } target && _pointer.delta != Vector2.Zero)
        {
            Send<IDragHandler>(target, static (h, e) => h.OnDrag(e));
        }

        if (up && _pressed)
        {
            Release(pos, _pointer.eligibleForClick);
        }
    }

    private void Press(Vector2 pos)
    {
        var hit = RaycastTop(pos);
        _pressed = true;
        _pointer.pressPosition = pos;
        _pointer.pointerEnter = hit?.sceneObject;
        _pointer.eligibleForClick = true;
        SceneObject? target = null;
        if (hit is not null)
        {
            target = FindHandler<IPointerDownHandler>(hit.sceneObject) ?? FindHandler<IPointerClickHandler>(hit.sceneObject);
        }

        _pointer.pointerPress = target;
        if (target is not null)
        {
            Send<IPointerDownHandler>(target, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Release(Vector2 pos, bool click)
    {
        var target = _pointer.pointerPress;
        _pressed = false;
        _pointer.pointerPress = null;
        if (target is null || !target.Exists())
        {
            return;
        }

        Send<IPointerUpHandler>(target, static (h, e) => h.OnPointerUp(e));
        if (!click)
        {
            return;
        }

        var hit = RaycastTop(pos);
        var clickTarget = hit is null ? null : FindHandler<IPointerClickHandler>(hit.sceneObject);
        if (clickTarget is not null && ReferenceEquals(clickTarget, FindHandler<IPointerClickHandler>(target)))
        {
            _pointer.clickCount++;
            Send<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
        }
    }

    // The object itself or its nearest ancestor with an enabled handler of that kind.
    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.transform; t is not null; t = t.parent)
        {
            var comps = t.sceneObject._components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i] is Behaviour { isActiveAndEnabled: true })
                {
                    return t.sceneObject;
                }
            }
        }

        return null;
    }

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T handler && comps[i] is Behaviour { isActiveAndEnabled: true })
            {
                call(handler, _pointer);
            }
        }
    }

    // Depth-first in reverse draw order: later children first, children before their parent.
    private static Graphic? HitIn(Transform t, Vector2 point, bool raycastsAllowed)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy)
        {
            return null;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled)
        {
            raycastsAllowed = group.ignoreParentGroups ? group.blocksRaycasts : raycastsAllowed && group.blocksRaycasts;
        }

        for (var i = t.childCount - 1; i >= 0; i--)
        {
            var hit = HitIn(t.GetChild(i), point, raycastsAllowed);
            if (hit is not null)
            {
                return hit;
            }
        }

        if (!raycastsAllowed)
        {
            return null;
        }

        var comps = obj._components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.Raycast(point))
            {
                return g;
            }
        }

        return null;
    }
}

internal sealed class EventSystemRegistry
{
    public readonly List<EventSystem> Systems = [];
}
