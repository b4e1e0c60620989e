using PoseParty.Engine;
using PoseParty.Game.Sound;

namespace PoseParty.Game.UI;

/// <summary>
/// A button's answer to a press: it squashes (a little lower and wider) with a tick while held, and springs back
/// with a small wobble when let go. Counts real time, so the pause panel's buttons answer too.
/// </summary>
public sealed class PressSquash : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private System.Numerics.Vector3 _rest = System.Numerics.Vector3.One;
    private float _press;
    private float _releaseSeconds;
    private float _squash;
    private float _released = -1f;
    private bool _held;

    /// <summary>How squashed the button is now: 0 at rest, the style's full squash while held.</summary>
    public float Squash => _squash;

    public void OnPointerDown(PointerEventData eventData)
    {
        var selectable = GetComponent<Selectable>();
        // The style is read on the press, not per frame.
        if ((selectable is not null && !selectable.IsInteractable()) || UiStyle.Find() is not { } style)
        {
            return;
        }

        if (!_held && _released < 0f)
        {
            _rest = transform.localScale;
        }

        _held = true;
        _released = -1f;
        _press = 1f - style.pressScale;
        _releaseSeconds = style.releaseSeconds;
        Audio.Play(SoundCue.Press);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_held)
        {
            _held = false;
            _released = 0f;
        }
    }

    protected override void Update()
    {
        if (_held)
        {
            // Down in a few frames.
            _squash = MathF.Min(_press, _squash + (Time.unscaledDeltaTime * _press * 16f));
            Set(_squash);
        }
        else if (_released >= 0f)
        {
            _released += Time.unscaledDeltaTime;
            var seconds = _releaseSeconds;
            if (_released >= seconds)
            {
                Rest();
                return;
            }

            var t = _released / seconds;
            _squash = _press * (1f - t) * MathF.Cos(t * MathF.PI * 2.5f);
            Set(_squash);
        }
    }

    protected override void OnDisable()
    {
        if (_held || _released >= 0f)
        {
            Rest();
        }
    }

    private void Rest()
    {
        _held = false;
        _released = -1f;
        _squash = 0f;
        transform.localScale = _rest;
    }

    private void Set(float k) =>
        transform.localScale = new System.Numerics.Vector3(_rest.X * (1f + (k * 0.5f)), _rest.Y * (1f - k), _rest.Z);
}
