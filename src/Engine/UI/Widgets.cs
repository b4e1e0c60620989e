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

    public static void AddListener(this List<MethodBinding> bindings, Action listener) =>
        Listeners.GetOrCreateValue(bindings).Add(listener);

    public static void RemoveListener(this List<MethodBinding> bindings, Action listener)
    {
        if (Listeners.TryGetValue(bindings, out var list))
        {
            list.Remove(listener);
        }
    }

    public static void RemoveAllListeners(this List<MethodBinding> bindings)
    {
        if (Listeners.TryGetValue(bindings, out var list))
        {
            list.Clear();
        }
    }

    public static int GetListenerCount(this List<MethodBinding> bindings) =>
        Listeners.TryGetValue(bindings, out var list) ? list.Count : 0;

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

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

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

    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool isPressed { get; private set; }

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

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            isPressed = true;
            ApplyTint();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        ApplyTint();
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        isPressed = false;
        ApplyTint();
    }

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

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (rounded when <see cref="wholeNumbers"/>).
/// The fill rect's anchors span up to the value and the handle rect's anchors sit at it; dragging moves the value.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public SliderEvent onValueChanged = new();

    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
        }
    }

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

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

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
