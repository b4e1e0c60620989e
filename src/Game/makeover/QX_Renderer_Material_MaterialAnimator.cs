using System.Collections;
using Core.Extras;
using PoseParty.Engine;

namespace Stylora.Guides;

/// <summary>
/// Once triggered, pulses its renderer's material between its own colours and a highlight colour (main colour,
/// emission and alpha) until stopped; stopping puts back the material as it was before the first pulse.
/// </summary>
public sealed class QX_Renderer_Material_MaterialAnimator : QX_Execute_TimeBasedExecutor
{
    private const string ColorProperty = "_Color";
    private const string EmissionProperty = "_EmissionColor";
    private const string EmissionKeyword = "_EMISSION";

    public Renderer? meshRenderer;

    /// <summary>Pause after each half of a pulse, seconds (0.01 to 0.4).</summary>
    public float animWaitTime = 0.2f;

    /// <summary>Length of a full pulse; each half tweens for half of it (0.3 to 1).</summary>
    public float animDuration = 0.5f;

    public Color endEmissionColor = new(1f, 0f, 0f, 1f);

    /// <summary>Main colour at the highlight; its alpha is the highlight alpha.</summary>
    public Color endColor = Color.white;

    public bool emission;

    public bool execute;

    [Serialize] private Color _startEmissionColor;
    [Serialize] private Color _startColor;
    private Material? _defaultMaterial;
    private bool _canAnimate;
    public float startAlpha;

    public bool IsAnimating => _canAnimate;

    /// <summary>The look that <see cref="StopAnimation"/> restores.</summary>
    public Material? DefaultMaterial => _defaultMaterial;

    protected override void Execute()
    {
        meshRenderer = GetComponent<Renderer>();
        _defaultMaterial = CopyOf(meshRenderer);
        if (_defaultMaterial is not null && _defaultMaterial.HasProperty(ColorProperty))
        {
            _startColor = _defaultMaterial.GetColor(ColorProperty);
        }

        if (execute)
        {
            StartAnimation();
        }
    }

    public void StartAnimation()
    {
        if (meshRenderer is null)
        {
            meshRenderer = GetComponent<Renderer>();
            _defaultMaterial = CopyOf(meshRenderer);
        }

        _canAnimate = true;
        StartRoutine(Pulse());
    }

    public void StopAnimation()
    {
        _canAnimate = false;
        if (meshRenderer is not null)
        {
            meshRenderer.material = _defaultMaterial;
        }
    }

    private static Material? CopyOf(Renderer? renderer) =>
        renderer?.sharedMaterial is { } m ? new Material(m) : null;

    private IEnumerator Pulse()
    {
        var half = animDuration * 0.5f;
        var renderer = meshRenderer;
        var material = renderer?.material;
        if (renderer is null || material is null)
        {
            yield break;
        }

        // After a stop the renderer holds the kept default itself: pulse a copy so the default stays as it was.
        if (ReferenceEquals(material, _defaultMaterial))
        {
            material = new Material(material);
        }

        renderer.material = material;
        _startEmissionColor = material.GetColor(EmissionProperty);
        if (material.HasProperty(ColorProperty))
        {
            _startColor = material.GetColor(ColorProperty);
        }

        if (emission)
        {
            material.EnableKeyword(EmissionKeyword);
        }

        // The tweens of this routine write this material only: after a stop they act on the replaced copy, so a
        // restart does not begin from a half-faded look.
        var pulsed = new PulsedMaterial(material);
        while (_canAnimate)
        {
            pulsed.TweenTo(endColor, endEmissionColor, endColor.a, half);
            yield return Wait.Seconds(animWaitTime + half);
            pulsed.TweenTo(_startColor, _startEmissionColor, startAlpha, half);
            yield return Wait.Seconds(animWaitTime + half);
        }
    }

    /// <summary>One pulse routine's material with its tween accessors, made once per routine.</summary>
    private sealed class PulsedMaterial
    {
        private readonly Material _material;
        private readonly Func<Color> _getColor;
        private readonly Action<Color> _setColor;
        private readonly Func<Color> _getEmission;
        private readonly Action<Color> _setEmission;
        private readonly Func<float> _getAlpha;
        private readonly Action<float> _setAlpha;

        public PulsedMaterial(Material material)
        {
            _material = material;
            _getColor = () => material.GetColor(ColorProperty);
            _setColor = c => material.SetColor(ColorProperty, c);
            _getEmission = () => material.GetColor(EmissionProperty);
            _setEmission = c => material.SetColor(EmissionProperty, c);
            _getAlpha = () => material.GetColor(ColorProperty).a;
            _setAlpha = a => material.SetColor(ColorProperty, material.GetColor(ColorProperty).WithAlpha(a));
        }

        public void TweenTo(Color color, Color emissionColor, float alpha, float duration)
        {
            Tweens.To(_getColor, _setColor, color, duration).SetUpdate(false).SetTarget(_material);
            Tweens.To(_getEmission, _setEmission, emissionColor, duration).SetUpdate(false).SetTarget(_material);
            Tweens.To(_getAlpha, _setAlpha, alpha, duration).SetUpdate(false).SetTarget(_material);
        }
    }
}
