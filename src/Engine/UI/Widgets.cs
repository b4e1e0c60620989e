using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// A list of method bindings set in data files (a JSON array of {"target": "#id/Type", "method": "Name"})
/// plus listeners added in code. Invoke calls the bindings in order, then the listeners in order.
/// </summary>
public class BindingEvent : List<MethodBinding>
{
    private readonly List<Action> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (var i = 0; i < Count; i++)
        {
            this[i].Invoke();
        }

        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i]();
        }
    }
}

/// <summary>The click list of a <see cref="Button"/>.</summary>
public sealed class ButtonClickedEvent : BindingEvent
{
}

/// <summary>Value listeners of a <see cref="Slider"/>; data bindings are called without the value.</summary>
public sealed class SliderEvent : List<MethodBinding>
{
    private readonly List<Action<float>> _listeners = [];

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(float value)
    {
        for (var i = 0; i < Count; i++)
        {
            this[i].Invoke();
        }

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
    // Bound from data as "interactable".
    [Serialize]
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
    public ButtonClickedEvent onClick = [];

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
    public SliderEvent onValueChanged = [];

    [Serialize]
    private float _minValue;
    [Serialize]
    private float _maxValue = 1f;
    [Serialize]
    private bool _wholeNumbers;
    [Serialize]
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
