using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Runway;

/// <summary>
/// The light of the photographers' flashes: for a few short pulses the stage's sun brightens and falls back, so
/// the model lights up with each flash. Each pulse also whitens the screen for a moment (an image under every panel)
/// and lights one photographer's glint, in turn. The sun's own intensity comes back when the pulses end or this
/// goes away.
/// </summary>
public sealed class FlashPulse : Behaviour
{
    public int pulses = 4;
    public float pulseSeconds = 0.16f;
    public float gapSeconds = 0.32f;

    /// <summary>Added to the sun's intensity at the peak of a pulse, as a share of its own.</summary>
    public float boost = 0.9f;

    /// <summary>A full-window white image under the level's panels; its alpha follows the pulse. May be empty.</summary>
    public Image? screenFlash;

    /// <summary>The screen flash's alpha at the peak of a pulse.</summary>
    public float screenFlashAlpha = 0.45f;

    /// <summary>The photographers' glints (billboard sprites), one lit per pulse in turn; none is on between pulses.</summary>
    public SpriteRenderer[] glints = [];

    /// <summary>A glint's size at the peak; it shrinks as it fades.</summary>
    public float glintSize = 0.55f;

    private Light? _sun;
    private float _restIntensity;
    private float _time = -1f;

    /// <summary>True while the pulses run.</summary>
    public bool IsPulsing => _time >= 0f;

    /// <summary>The share of boost the sun has now (0 between pulses).</summary>
    public float Level { get; private set; }

    public void Play()
    {
        Restore();
        _sun = FindSun();
        if (_sun is null)
        {
            return;
        }

        _restIntensity = _sun.intensity;
        _time = 0f;
    }

    protected override void Update()
    {
        if (_time < 0f || _sun is null)
        {
            return;
        }

        _time += Time.deltaTime;
        var period = pulseSeconds + gapSeconds;
        if (_time >= period * pulses || !_sun.Exists())
        {
            Restore();
            return;
        }

        // A flash rises at once and fades over its pulse.
        var inPulse = _time % period;
        Level = inPulse < pulseSeconds ? 1f - (inPulse / pulseSeconds) : 0f;
        _sun.intensity = _restIntensity * (1f + (boost * Level));
        ShowFlash((int)(_time / period));
    }

    private void ShowFlash(int pulse)
    {
        if (screenFlash is not null)
        {
            screenFlash.sceneObject.SetActive(Level > 0f);
            screenFlash.SetAlpha(screenFlashAlpha * Level * Level);
        }

        for (var i = 0; i < glints.Length; i++)
        {
            var glint = glints[i];
            var lit = Level > 0f && i == pulse % glints.Length;
            glint.sceneObject.SetActive(lit);
            if (lit)
            {
                // Full for the first half of its pulse, so a flash reads even against a bright stage.
                glint.color = glint.color.WithAlpha(Mathf.Clamp01(2f * Level));
                var size = glintSize * (0.55f + (0.45f * Level));
                glint.transform.localScale = new Vector3(size, size, size);
            }
        }
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        if (_time >= 0f && _sun.Exists())
        {
            _sun.intensity = _restIntensity;
        }

        _time = -1f;
        Level = 0f;
        _sun = null;
        ShowFlash(0);
    }

    private static Light? FindSun()
    {
        if (RenderSettings.sun is { isActiveAndEnabled: true } sun)
        {
            return sun;
        }

        foreach (var light in SceneObject.FindObjectsOfType<Light>())
        {
            if (light.type == LightType.Directional)
            {
                return light;
            }
        }

        return null;
    }
}
