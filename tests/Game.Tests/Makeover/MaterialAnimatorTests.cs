/*
 * Runs the highlight animator on a mesh renderer by stepping a runtime a counted number of frames
 * and reading colours from the renderer's first material slot. Build prepares the object, and the
 * animator then starts by itself or through StartAnimation. The step counts assume 60 steps per
 * second, so changing the animator's durations or pauses means recounting them. Tests that stop or
 * restart the pulse also follow which material instance sits in the slot, since tweens can outlive
 * the stop.
 */
using BaseProject.Core.Core.Enums;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;
using Stylora.Guides;

namespace PoseParty.Game.Tests.Makeover;

/// <summary>The highlight pulse: its halves, pauses and colours, and the material it puts back.</summary>
public sealed class MaterialAnimatorTests
{
    /// <summary>
    /// The four channels all differ and alpha is below 1, so a swapped channel or an alpha that was
    /// not restored shows up in a comparison.
    /// </summary>
    private static readonly Color Start = new(0.2f, 0.4f, 0.6f, 0.8f);
    private static readonly Color StartEmission = new(0f, 0f, 0f, 1f);

    private static (MeshRenderer Renderer, QX_Renderer_Material_MaterialAnimator Animator) Build(bool execute, bool emission = true)
    {
        var obj = new SceneObject("Glow");
        // The object stays inactive until every field is set. Activating it earlier could let the
        // animator start with its default execute and emission values instead of the requested
        // ones.
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>();
        var material = new Material("Unlit");
        material.SetColor("_Color", Start);
        material.SetColor("_EmissionColor", StartEmission);
        renderer.sharedMaterial = material;
        var animator = obj.AddComponent<QX_Renderer_Material_MaterialAnimator>();
        animator.executeTime = ExecuteTimeType.Start;
        animator.execute = execute;
        animator.emission = emission;
        obj.SetActive(true);
        return (renderer, animator);
    }

    /// <summary>
    /// Every channel has to be within 0.01, alpha included, so a fade that gets only the colour
    /// right still fails.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) < 0.01f && MathF.Abs(expected.g - actual.g) < 0.01f &&
                    MathF.Abs(expected.b - actual.b) < 0.01f && MathF.Abs(expected.a - actual.a) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_pulse_tweens_for_half_its_duration_then_pauses_and_returns_with_alpha_to_the_start_alpha()
    {
        using var runtime = new FoundationRuntime();
        var (renderer, animator) = Build(execute: true);
        runtime.Step();
        Assert.True(animator.IsAnimating);
        var material = renderer.GetMaterialAt(0)!;
        Assert.True(material.IsKeywordEnabled("_EMISSION"));

        // Halfway through the first half (0.125 s of 0.25 s) the colour is on its way.
        runtime.Step(7);
        var mid = material.GetColor("_Color");
        Assert.True(mid.r > Start.r + 0.05f && mid.r < 0.95f, $"mid-tween colour {mid}");

        // At 0.3 s the first half is done: highlight colour and emission, held through the pause until 0.45 s.
        runtime.Step(11);
        Near(Color.white, material.GetColor("_Color"));
        Near(new Color(1f, 0f, 0f, 1f), material.GetColor("_EmissionColor"));
        runtime.Step(8);
        Near(Color.white, material.GetColor("_Color"));

        // The second half (0.45 to 0.7 s) goes back to the start colour with alpha 0, held until 0.9 s.
        runtime.Step(18);
        Near(Start.WithAlpha(0f), material.GetColor("_Color"));
        Near(StartEmission, material.GetColor("_EmissionColor"));
        runtime.Step(10);
        Near(Start.WithAlpha(0f), material.GetColor("_Color"));

        // The next pulse began at 0.9 s.
        runtime.Step(16);
        // By now 71 steps have run, about 1.18 s. That is some 0.28 s after the second pulse
        // began, just past its 0.25 s tween, so the highlight is complete again.
        Near(Color.white, material.GetColor("_Color"));
    }

    [Fact]
    public void Stopping_restores_the_material_as_it_was_before_the_first_pulse_every_time()
    {
        using var runtime = new FoundationRuntime();
        var (renderer, animator) = Build(execute: false);
        runtime.Step();
        Assert.False(animator.IsAnimating);
        var original = renderer.sharedMaterial;
        // The second round shows that the first pulse did not leave its highlighted look behind as
        // the new default.
        for (var round = 0; round < 2; round++)
        {
            animator.StartAnimation();
            // 20 steps are about 0.33 s, inside the pause after the first half, so the highlight
            // is fully on when the pulse is stopped.
            runtime.Step(20);
            Assert.NotEqual(Start, renderer.GetMaterialAt(0)!.GetColor("_Color"));
            animator.StopAnimation();
            Assert.Same(animator.DefaultMaterial, renderer.GetMaterialAt(0));
            Assert.Equal(Start, renderer.GetMaterialAt(0)!.GetColor("_Color"));
            Assert.False(renderer.GetMaterialAt(0)!.IsKeywordEnabled("_EMISSION"));
            // A further second gives tweens left over from the stopped pulse time to run out; none
            // of them may write to the default material.
            runtime.Step(60);
            Assert.Equal(Start, animator.DefaultMaterial!.GetColor("_Color"));
            Assert.False(animator.IsAnimating);
        }

        // What gets restored is a copy, not the shared material the renderer was given.
        Assert.NotSame(original, animator.DefaultMaterial);
    }

    [Fact]
    public void A_restart_right_after_a_stop_begins_from_the_kept_look_while_the_old_tweens_finish_on_the_replaced_copy()
    {
        using var runtime = new FoundationRuntime();
        var (renderer, animator) = Build(execute: false);
        runtime.Step();
        animator.StartAnimation();
        // 0.55 s: halfway through the second half, fading towards alpha 0.
        runtime.Step(33);
        // This reference is kept because the slot will hold another copy after the restart, and
        // both have to be watched.
        var replaced = renderer.GetMaterialAt(0)!;
        Assert.True(replaced.GetColor("_Color").a < Start.a - 0.1f, $"not fading yet: {replaced.GetColor("_Color")}");

        animator.StopAnimation();
        animator.StartAnimation();
        runtime.Step();

        var fresh = renderer.GetMaterialAt(0)!;
        Assert.NotSame(replaced, fresh);
        Assert.True(fresh.GetColor("_Color").a >= Start.a - 0.01f, $"restart began half-faded: {fresh.GetColor("_Color")}");
        // With the step above this makes 16 steps, about 0.27 s: the new pulse has just finished
        // its 0.25 s first half. The old one stands at 49 steps, about 0.82 s, past the 0.7 s end
        // of its fade.
        runtime.Step(15);
        Assert.True(replaced.GetColor("_Color").a < 0.01f, $"the replaced copy's fade did not finish: {replaced.GetColor("_Color")}");
        Near(Color.white, fresh.GetColor("_Color"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_emission_keyword_is_switched_on_only_when_asked(bool emission)
    {
        using var runtime = new FoundationRuntime();
        var (renderer, _) = Build(execute: true, emission);
        runtime.Step(3);
        Assert.Equal(emission, renderer.GetMaterialAt(0)!.IsKeywordEnabled("_EMISSION"));
    }

    [Fact]
    public void The_pulse_runs_on_game_time_so_a_paused_game_holds_its_look()
    {
        using var runtime = new FoundationRuntime();
        var (renderer, _) = Build(execute: true);
        runtime.Step(7);
        var material = renderer.GetMaterialAt(0)!;
        // Seven steps, about 0.12 s, stop in the middle of the first tween, so this is an
        // in-between colour that would change if the pulse kept running.
        var held = material.GetColor("_Color");

        Time.timeScale = 0f;
        runtime.Step(60);
        Assert.Equal(held, material.GetColor("_Color"));

        Time.timeScale = 1f;
        // Only unpaused steps count: 7 + 11 = 18, or 0.3 s, which is past the end of the first
        // half.
        runtime.Step(11);
        Near(Color.white, material.GetColor("_Color"));
    }
}
