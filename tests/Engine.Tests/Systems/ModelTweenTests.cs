/*
 * Checks the tween shortcuts on images, rect transforms and materials by stepping a runtime part
 * of the way and comparing with linear interpolation. The tests set a linear ease where they read
 * halfway values, so two steps of 0.25 in a one-second tween give the plain midpoint. Tweens move
 * on the first step after they are made, and killing by target or globally decides what is left
 * running for the later asserts.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Systems;

public class ModelTweenTests
{
    [Fact]
    public void Widget_tweens_change_colour_alpha_fill_and_size()
    {
        using var w = new SystemsWorld();
        var obj = new SceneObject("img");
        var rect = obj.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(100, 50);
        var image = obj.AddComponent<Image>();
        image.color = new Color(1, 0, 0, 1);
        image.fillAmount = 0.2f;

        image.TweenColor(new Color(0, 0, 1, 1), 1f).SetEase(Ease.Linear);
        image.TweenFillAmount(2f, 1f).SetEase(Ease.Linear);
        rect.TweenSizeDelta(new Vector2(300, 150), 1f).SetEase(Ease.Linear);
        w.Step(2, 0.25f);

        Assert.Equal(0.5f, image.color.r, 4);
        Assert.Equal(0.5f, image.color.b, 4);
        // The target 2 is cut to 1, so halfway from 0.2 is 0.6; an unclamped target would give
        // 1.1.
        Assert.Equal(0.6f, image.fillAmount, 4); // towards 1: the target is clamped like the property
        Assert.Equal(new Vector2(200, 100), rect.sizeDelta);

        // Stops the colour and fill tweens at their midpoints. The size tween belongs to the rect,
        // so it runs on and reaches its end below.
        image.KillTweens();
        image.TweenFade(0f, 1f).SetEase(Ease.Linear);
        w.Step(2, 0.25f);
        Assert.Equal(0.5f, image.color.a, 4);
        Assert.Equal(0.5f, image.color.r, 4); // a fade leaves the colour alone
        w.Step(4, 0.25f);
        Assert.Equal(0f, image.color.a);
        Assert.Equal(new Vector2(300, 150), rect.sizeDelta);
    }

    [Fact]
    public void Material_tweens_change_the_main_and_named_colours_and_alpha()
    {
        using var w = new SystemsWorld();
        var material = new Material("Lit") { color = Color.white };
        material.SetColor("_EmissionColor", Color.black);

        material.TweenColor(Color.black, 1f).SetEase(Ease.Linear);
        material.TweenColor(new Color(1, 1, 0, 1), "_EmissionColor", 1f).SetEase(Ease.Linear);
        w.Step(2, 0.25f);

        Assert.Equal(0.5f, material.color.g, 4);
        Assert.Equal(0.5f, material.GetColor("_EmissionColor").r, 4);
        Assert.Equal(0f, material.GetColor("_EmissionColor").b, 4);

        // Completing puts both colours at their targets, so the fade starts from opaque black and
        // the emission colour is already final.
        Tweens.KillAll(complete: true);
        material.TweenFade(0.2f, 1f).SetEase(Ease.Linear);
        w.Step(4, 0.25f);
        Assert.Equal(new Color(0, 0, 0, 0.2f), material.color);
        Assert.Equal(new Color(1, 1, 0, 1), material.GetColor("_EmissionColor"));
    }

    [Fact]
    public void A_widget_tween_ends_quietly_when_the_widget_is_destroyed()
    {
        using var w = new SystemsWorld();
        var obj = new SceneObject("img");
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        var done = false;
        image.TweenFillAmount(0f, 1f).OnComplete(() => done = true);
        w.Step();
        EngineObject.Destroy(obj);
        // 90 frames are 1.5 seconds, longer than the tween, so a callback that survived the
        // destroy would have fired by now.
        w.Step(90);

        Assert.False(done);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(w.Errors);
    }
}
