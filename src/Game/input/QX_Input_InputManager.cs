/*
 * Each frame the manager's Update feeds the touches, or the mouse when there are none, to
 * HandleTouch, which routes them by phase. An accepted press raises Tap, later moves raise Hold
 * with the drag so far, and the release raises Up and zeroes the drag. One flag, set at the press,
 * decides whether the holds and release after it count. The listener base class subscribes to
 * these notifications while enabled and forwards them to its overridable handlers.
 */
using System.Numerics;
using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace Core;

/// <summary>Turns touches and the mouse into Tap, Hold and Up notifications with positions projected onto a plane in front of the camera.</summary>
public sealed class QX_Input_InputManager : QX_Patterns_SingletonMono<QX_Input_InputManager>
{
    /// <summary>A press began (not over UI, unless UI clicks are enabled).</summary>
    /// <remarks>The lists are class-wide to callers but kept in the current runtime, like every game static.</remarks>
    public static event Action? Tap
    {
        add => Listeners.Tap += value;
        remove => Listeners.Tap -= value;
    }

    /// <summary>The pointer moved while pressed, or the mouse button is held.</summary>
    public static event Action? Hold
    {
        add => Listeners.Hold += value;
        remove => Listeners.Hold -= value;
    }

    /// <summary>The press ended.</summary>
    public static event Action? Up
    {
        add => Listeners.Up += value;
        remove => Listeners.Up -= value;
    }

    private static InputListeners Listeners => RunState<InputListeners>.Current;

    /// <summary>
    /// With a perspective camera, doubling this doubles the measured movement for the same pointer
    /// travel.
    /// </summary>
    public float tapPlaneDistance = 3f;
    public bool enableUIClick;

    private Camera? _mainCam;
    /// <summary>
    /// Starts true so that a hold or release with no accepted press before it is ignored.
    /// </summary>
    private bool _isClickedUI = true;
    private Plane _plane;
    /// <summary>
    /// Both touch points are in the camera's local space, not the world's.
    /// </summary>
    private Vector3 _touchPointInLastFrame;
    private Vector3 _touchPointInFrame;
    private Vector2 _touchDeltaMovement;
    private Vector2 _totalTouchMovement;

    public Vector3 LastTouchWorldPosition { get; private set; }

    public Vector3 TouchTouchDeltaMovement => new(_touchDeltaMovement, 0f);

    public Vector3 TotalTouchTouchMovement => new(_totalTouchMovement, 0f);

    public Camera? MainCam
    {
        get
        {
            // Looked up again once the cached camera is gone, for example destroyed with its
            // scene; the result can still be null.
            if (!_mainCam.Exists())
            {
                _mainCam = Camera.main;
            }

            return _mainCam;
        }
    }

    protected override void UseThisInsteadOfBoot()
    {
    }

    protected override void Update()
    {
        var touches = Input.touchCount;
        for (var i = 0; i < touches; i++)
        {
            var touch = Input.GetTouch(i);
            HandleTouch(touch.fingerId, touch.position, touch.phase);
        }

        // Any touch keeps the mouse from being read, so the two never drive the shared press state
        // in one frame.
        if (touches > 0)
        {
            return;
        }

        var mouse = Input.mousePosition;
        var position = new Vector2(mouse.X, mouse.Y);
        // The three checks are not exclusive: their order keeps Tap before Hold and Hold before Up
        // within one frame. The mouse uses finger id -1, and a held button sends Moved even when
        // the pointer rests, giving a Hold with zero movement.
        if (Input.GetMouseButtonDown(0))
        {
            HandleTouch(-1, position, TouchPhase.Began);
        }

        if (Input.GetMouseButton(0))
        {
            HandleTouch(-1, position, TouchPhase.Moved);
        }

        if (Input.GetMouseButtonUp(0))
        {
            HandleTouch(-1, position, TouchPhase.Ended);
        }
    }

    /// <summary>The ray from the main camera through the current pointer position.</summary>
    public Ray GetTouchRay()
    {
        var cam = MainCam ?? throw new InvalidOperationException("The input manager needs a main camera.");
        return cam.ScreenPointToRay(Input.mousePosition);
    }

    internal void HandleTouch(int touchFingerId, Vector2 touchPosition, TouchPhase touchPhase)
    {
        var cam = MainCam;
        if (cam is null)
        {
            return;
        }

        LastTouchWorldPosition = cam.ScreenToWorldPoint(new Vector3(touchPosition, 0f));
        switch (touchPhase)
        {
            case TouchPhase.Began:
                HandleTouchDown(touchFingerId);
                break;
            case TouchPhase.Moved:
                HandleTapHold();
                break;
            case TouchPhase.Ended:
                if (!_isClickedUI)
                {
                    HandleTouchUp();
                }

                break;
        }
    }

    private void HandleTouchDown(int touchId)
    {
        // The plane must be set before the raycast, which reads it. Both points then start equal,
        // so the drag is measured from the press.
        SetPlane();
        var p = GetRaycastToPlane();
        _touchPointInLastFrame = p;
        _touchPointInFrame = p;
        var eventSystem = EventSystem.current;
        if (!enableUIClick && eventSystem.Exists() && eventSystem.IsPointerOverGameObject(touchId))
        {
            _isClickedUI = true;
            return;
        }

        _isClickedUI = false;
        Listeners.Tap?.Invoke();
    }

    private void HandleTapHold()
    {
        if (_isClickedUI)
        {
            return;
        }

        // The plane is rebuilt from the camera's present pose and the point is camera-local, so a
        // moving camera with a resting pointer adds no drag.
        SetPlane();
        _touchPointInFrame = GetRaycastToPlane();
        CalculateDeltaDifferance();
        _touchPointInLastFrame = _touchPointInFrame;
        // Local X going 0.10, 0.25, 0.20 gives deltas 0.15 and -0.05 and a total of 0.10. Both are
        // updated before Hold, so listeners read this frame's values.
        _totalTouchMovement += _touchDeltaMovement;
        Listeners.Hold?.Invoke();
    }

    private void HandleTouchUp()
    {
        if (_isClickedUI)
        {
            return;
        }

        // Up is raised before the reset so its listeners can still read the final movement.
        Listeners.Up?.Invoke();
        _totalTouchMovement = Vector2.Zero;
        _touchDeltaMovement = Vector2.Zero;
    }

    private void CalculateDeltaDifferance() =>
        _touchDeltaMovement = new Vector2(_touchPointInFrame.X - _touchPointInLastFrame.X, _touchPointInFrame.Y - _touchPointInLastFrame.Y);

    private void SetPlane()
    {
        var t = MainCam!.transform;
        var f = t.forward;
        // A camera at the origin looking along (0, 0, 1) with distance 3 gives point (0, 0, 3),
        // normal (0, 0, -1) and D = 3.
        var point = t.position + (f * tapPlaneDistance);
        var normal = Vector3.Normalize(-f);
        _plane = new Plane(normal, -Vector3.Dot(normal, point));
    }

    private Vector3 GetRaycastToPlane()
    {
        var ray = GetTouchRay();
        var denom = Vector3.Dot(ray.direction, _plane.Normal);
        // Solves for the distance along the ray to the plane: in the example above, a
        // straight-ahead ray gives (0 - 3) / -1 = 3. A ray nearly parallel to the plane uses 0,
        // its own origin, instead of dividing by almost zero.
        var enter = MathF.Abs(denom) < 1e-8f ? 0f : (-Vector3.Dot(ray.origin, _plane.Normal) - _plane.D) / denom;
        var world = ray.origin + (ray.direction * enter);
        return MainCam!.transform.InverseTransformPoint(world);
    }
}

/// <summary>A listener that connects its three handlers to the input notifications while enabled.</summary>
public abstract class QX_Input_InputHandler : Behaviour
{
    private bool _isConnected;

    // The notifications are static, so they outlive a runtime that ends without destroying its objects;
    // a listener of an ended runtime drops itself at the next notification instead of acting.
    private Runtime? _connectedIn;
    /// <summary>
    /// Kept in fields because unsubscribing needs the same delegates that were added; they are
    /// built once and reused on every reconnect.
    /// </summary>
    private Action? _tap;
    private Action? _up;
    private Action? _hold;

    protected QX_Input_InputManager InputManager => QX_Input_InputManager.Instance;

    protected override void OnEnable() => ConnectInputs();

    protected override void OnDisable() => DeConnectInputs();

    /// <summary>
    /// Safe to follow OnDisable: the connected flag turns a second disconnect into a no-op.
    /// </summary>
    protected override void OnDestroy() => DeConnectInputs();

    protected virtual void ConnectInputs()
    {
        if (_isConnected)
        {
            return;
        }

        _isConnected = true;
        _connectedIn = Runtime.CurrentOrNull;
        _tap ??= () =>
        {
            if (StillLive())
            {
                OnTap();
            }
        };
        _up ??= () =>
        {
            if (StillLive())
            {
                OnTapUp();
            }
        };
        _hold ??= () =>
        {
            if (StillLive())
            {
                OnTapHold();
            }
        };
        QX_Input_InputManager.Tap += _tap;
        QX_Input_InputManager.Up += _up;
        QX_Input_InputManager.Hold += _hold;
    }

    private bool StillLive()
    {
        if (!IsDestroyed && ReferenceEquals(_connectedIn, Runtime.CurrentOrNull))
        {
            return true;
        }

        // Unsubscribing during a notification does not disturb it, since the running call works on
        // an unchanged delegate list.
        DeConnectInputs();
        return false;
    }

    protected virtual void DeConnectInputs()
    {
        if (!_isConnected)
        {
            return;
        }

        _isConnected = false;
        QX_Input_InputManager.Tap -= _tap;
        QX_Input_InputManager.Up -= _up;
        QX_Input_InputManager.Hold -= _hold;
    }

    protected virtual void OnTap()
    {
    }

    protected virtual void OnTapUp()
    {
    }

    protected virtual void OnTapHold()
    {
    }
}

/// <summary>The current runtime's Tap, Hold and Up lists.</summary>
internal sealed class InputListeners
{
    /// <summary>
    /// Plain fields rather than events, so the manager can both add listeners and raise them; null
    /// while a list is empty.
    /// </summary>
    public Action? Tap;
    public Action? Hold;
    public Action? Up;
}
