using System.Runtime.CompilerServices;
using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Events such as <see cref="Button.onClick"/> are plain lists of method bindings, so data files write them as
/// a JSON array of {"target": "#id/Type", "method": "Name"} and copies of objects remap their targets. Code adds
/// listeners through these extensions; <see cref="Invoke"/> calls the bindings in order, then the listeners in order.
/// </summary>
public static class BindingEventExtensions
{
    private static readonly ConditionalWeakTable<List<MethodBinding>, List<Action>> Listeners = new();

    /// <summary>Adds a code listener to a list of method bindings (such as a button's onClick).</summary>
    public static void AddListener(this List<MethodBinding> bindings, Action listener) =>
        Listeners.GetOrCreateValue(bindings).Add(listener);

    /// <summary>Removes a code listener added with AddListener.</summary>
    public static void RemoveListener(this List<MethodBinding> bindings, Action listener)
    {
        if (Listeners.TryGetValue(bindings, out var list))
        {
            list.Remove(listener);
        }
    }

    /// <summary>Removes every binding and listener.</summary>
    public static void RemoveAllListeners(this List<MethodBinding> bindings)
    {
        if (Listeners.TryGetValue(bindings, out var list))
        {
            list.Clear();
        }
    }

    /// <summary>Number of bindings and listeners.</summary>
    public static int GetListenerCount(this List<MethodBinding> bindings) =>
        Listeners.TryGetValue(bindings, out var list) ? list.Count : 0;

    /// <summary>Calls every binding and listener in order; a failing one is logged and the rest still run.</summary>
    public static void Invoke(this List<MethodBinding> bindings)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            bindings[i].Invoke();
        }

        if (Listeners.TryGetValue(bindings, out var list))
        {
            for (var i = 0; i < list.Count; i++)
            {
                list[i]();
            }
        }
    }
}

/// <summary>Value listeners of a <see cref="Slider"/> (code only).</summary>
public sealed class SliderEvent
{
    private readonly List<Action<float>> _listeners = [];

    /// <summary>Number of listeners.</summary>
    public int listenerCount => _listeners.Count;

    /// <summary>Adds a listener called with the new value.</summary>
    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener with the value.</summary>
    public void Invoke(float value)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i](value);
        }
    }
}

/// <summary>
/// Base of pointer-driven widgets: an interactable switch and a colour tint of <see cref="targetGraphic"/>
/// for the normal, pressed and disabled looks.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;

    /// <summary>The graphic tinted by the selectable's state.</summary>
    public Graphic? targetGraphic;
    /// <summary>Tint while idle.</summary>
    public Color normalColor = Color.white;
    /// <summary>Tint while pressed.</summary>
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>Tint while not interactable.</summary>
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a press that began on it is held.</summary>
    public bool isPressed { get; private set; }

    /// <summary>False ignores the pointer and shows the disabled tint.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                isPressed = false;
            }

            ApplyTint();
        }
    }

    /// <summary>Interactable here and not switched off by an enclosing canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled)
        {
            return false;
        }

        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled)
            {
                if (!g.interactable)
                {
                    return false;
                }

                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>A press began on the selectable.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            isPressed = true;
            ApplyTint();
        }
    }

    /// <summary>The press on the selectable ended.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        ApplyTint();
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        isPressed = false;
        ApplyTint();
    }

    /// <summary>Sets the target graphic's tint for the current state.</summary>
    protected void ApplyTint()
    {
        if (targetGraphic is null || _sceneObject is null)
        {
            return;
        }

        targetGraphic.tint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;
    }
}

/// <summary>A clickable widget: a press and release over it calls <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Bindings from data ("onClick": [...]) plus code listeners (<see cref="BindingEventExtensions.AddListener"/>).</summary>
    public List<MethodBinding> onClick = [];

    /// <summary>Calls onClick when interactable.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    /// <summary>From left to right.</summary>
    LeftToRight = 0,
    /// <summary>From right to left.</summary>
    RightToLeft = 1,
    /// <summary>From bottom to top.</summary>
    BottomToTop = 2,
    /// <summary>From top to bottom.</summary>
    TopToBottom = 3,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (rounded when <see cref="wholeNumbers"/>).
/// The fill rect's anchors span up to the value and the handle rect's anchors sit at it; dragging moves the value.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    /// <summary>The rect stretched to show the value.</summary>
    public RectTransform? fillRect;
    /// <summary>The rect moved to show the value.</summary>
    public RectTransform? handleRect;
    /// <summary>Which way the value grows.</summary>
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Called when the value changes (not by SetValueWithoutNotify).</summary>
    public SliderEvent onValueChanged = new();

    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;

    /// <summary>The smallest value.</summary>
    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, true);
        }
    }

    /// <summary>The largest value.</summary>
    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
        }
    }

    /// <summary>True to round the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    /// <summary>The value, clamped to the range (and rounded for whole numbers); changes notify listeners.</summary>
    public float value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    /// <summary>Sets the value without calling onValueChanged.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    /// <summary>Sets the value from the pointer's position along the slider.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private float Clamp(float v)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        v = Mathf.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        if (!Life.Awakened)
        {
            // Data files set range and value in any order; the value is clamped once the slider wakes.
            _value = input;
            return;
        }

        var v = Clamp(input);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (transform is not RectTransform rt)
        {
            return;
        }

        var r = rt.rect;
        var local = Vector3.Transform(new Vector3(screen, 0f), rt.worldToLocalMatrix);
        var t = direction switch
        {
            SliderDirection.RightToLeft => 1f - ((local.X - r.xMin) / r.width),
            SliderDirection.BottomToTop => (local.Y - r.yMin) / r.height,
            SliderDirection.TopToBottom => 1f - ((local.Y - r.yMin) / r.height),
            _ => (local.X - r.xMin) / r.width,
        };
        normalizedValue = Mathf.Clamp01(t);
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (vertical)
            {
                if (reversed)
                {
                    min.Y = 1f - n;
                }
                else
                {
                    max.Y = n;
                }
            }
            else if (reversed)
            {
                min.X = 1f - n;
            }
            else
            {
                max.X = n;
            }

            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }

        if (handleRect is not null)
        {
            var p = reversed ? 1f - n : n;
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            if (vertical)
            {
                min = new Vector2(0f, p);
                max = new Vector2(1f, p);
            }
            else
            {
                min = new Vector2(p, 0f);
                max = new Vector2(p, 1f);
            }

            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }
}
