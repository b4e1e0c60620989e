/*
 * Checks how a progress ratio turns into what is shown: the fill amount, the handle's place, the
 * arrival report and a slider's value. In the fill tests SetRatio sets a target, Update moves the
 * current value and derives the shown one, and SetHandle places the handle from that, so the calls
 * have to come in this order. Bar wraps one such fill in a component that is driven by events
 * carrying an id and advanced by rt.Step. Each test opens a FoundationRuntime before it creates
 * scene objects.
 */
using Core.Events.UIEvents;
using Core.UI;
using Core.Utility;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.UI;

public sealed class ProgressBarTests
{
    /// <summary>
    /// The Direct calculator brings the value to its target in a single Update, so remap and loop
    /// can be checked without easing. The range 0.2 to 0.8 is set even with remap off, where it has
    /// no effect: 0.4 then shows as 0.4.
    /// </summary>
    private static QX_UIComponents_ProgressBarFillData Fill(bool remap = false, bool loop = false) => new()
    {
        fillImage = new SceneObject("img").AddComponent<Image>(),
        remap = remap,
        remapMin = 0.2f,
        remapMax = 0.8f,
        loop = loop,
        speedCalculator = new QX_SpeedCalculator { speedCalculatorType = SpeedCalculatorType.Direct },
    };

    /// <summary>
    /// Remap gives 0.2 + ratio * 0.6 without clamping: 0.5 stays 0.5, 1.5 becomes 1.1 and -0.5
    /// becomes -0.1. Loop keeps the fraction, so 1.25 shows 0.25 and a full 1 shows 0. The image's
    /// amount is clamped, so 1.1 fills it to 1 and -0.1 to 0.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1f, 0f)]
    [InlineData(false, true, 1.25f, 0.25f)]
    [InlineData(true, false, 0.5f, 0.5f)]
    [InlineData(true, false, 1f, 0.8f)]
    [InlineData(false, false, 0.4f, 0.4f)]
    [InlineData(true, false, 1.5f, 1.1f)]
    [InlineData(true, false, -0.5f, -0.1f)]
    public void The_shown_value_is_remapped_then_looped(bool remap, bool loop, float eased, float shown)
    {
        using var rt = new FoundationRuntime();
        var fill = Fill(remap, loop);
        fill.SetRatio(eased);
        fill.Update();
        Assert.Equal(shown, fill.LoopedValue, 4);
        Assert.Equal(Mathf.Clamp01(shown), fill.fillImage!.fillAmount, 4);
    }

    /// <summary>
    /// The edge depends on float rounding: 0.5f - 0.49f is about 0.00999999, just under 0.01f, so
    /// it counts as on target, while 0.01f against 0 is exactly 0.01f and does not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.49f, true)]
    [InlineData(0.5f, 0.491f, true)]
    [InlineData(0.5f, 0.48f, false)]
    [InlineData(0.01f, 0f, false)]
    [InlineData(0.0099f, 0f, true)]
    public void On_target_is_strictly_within_a_hundredth(float target, float current, bool onTarget)
    {
        using var rt = new FoundationRuntime();
        var fill = Fill();
        fill.speedCalculator.speedCalculatorType = SpeedCalculatorType.Linear;
        // Without acceleration Update leaves the current value where the test puts it, so the
        // numbers of the row are the ones compared.
        fill.speedCalculator.acceleration = 0f;
        fill.speedCalculator.CurrentValue = current;
        fill.SetRatio(target);
        fill.Update();
        Assert.Equal(onTarget, fill.OnTarget);
    }

    private static QX_UIComponents_ProgressBar Bar(out List<int> reports)
    {
        var obj = new SceneObject("bar");
        // Inactive until the id, the fill and the listener are set, so the bar is first enabled
        // with its whole set-up in place.
        obj.SetActive(false);
        var bar = obj.AddComponent<QX_UIComponents_ProgressBar>();
        bar.id = "Bar";
        var fill = Fill();
        fill.speedCalculator = new QX_SpeedCalculator { speedCalculatorType = SpeedCalculatorType.Linear, acceleration = 2f };
        bar.fillData.Add(fill);
        var got = new List<int>();
        // Collects the index that each report carries, so one arrival of the first fill reads as
        // [0].
        bar.FillEvent += got.Add;
        reports = got;
        obj.SetActive(true);
        return bar;
    }

    [Fact]
    public void A_bar_driven_by_its_id_reports_each_arrival_once_also_after_being_switched_off_and_on()
    {
        using var rt = new FoundationRuntime();
        var bar = Bar(out var reports);
        rt.Step();
        // Value and target both start at 0, yet that does not count as an arrival.
        Assert.Empty(reports);

        QX_Events_UI_ProgressBarFillEvent.Send("Other", 0.5f, 0);
        rt.Step(5);
        Assert.Equal(0f, bar.GetRatio(0));

        QX_Events_UI_ProgressBarFillEvent.Send("Bar", 0.5f, 0);
        rt.Step(30);
        Assert.Equal([0], reports);
        rt.Step(30);
        Assert.Equal([0], reports);

        // After going off and on the bar must still hear its id, and must not report the old 0.5
        // again: the list grows by one entry, for the arrival at 1.
        bar.sceneObject.SetActive(false);
        bar.sceneObject.SetActive(true);
        QX_Events_UI_ProgressBarFillEvent.Send("Bar", 1f, 0);
        rt.Step(40);
        Assert.Equal([0, 0], reports);
        Assert.Equal(1f, bar.GetRatio(0), 4);
    }

    /// <summary>
    /// The bar has one fill, so 1 and -1 lie just outside either end; the target still at 0 shows
    /// that the rejected call changed nothing.
    /// </summary>
    [Fact]
    public void An_index_outside_the_fills_is_rejected()
    {
        using var rt = new FoundationRuntime();
        var bar = Bar(out _);
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.SetRatio(0.5f, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.GetRatio(-1));
        Assert.Equal(0f, bar.fillData[0].targetValue);
    }

    /// <summary>
    /// The marks stand at x 0 and 10, so x is ten times the shown value, not the raw ratio: a
    /// remapped 1 shows 0.8 and lands at 8, a looped 1.25 shows 0.25 and lands at 2.5.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.3f, 3f)]
    [InlineData(true, false, 1f, 8f)]
    [InlineData(false, true, 1.25f, 2.5f)]
    public void A_handle_stands_at_the_shown_share_between_the_marks(bool remap, bool loop, float ratio, float x)
    {
        using var rt = new FoundationRuntime();
        var fill = Fill(remap, loop);
        fill.handle = new SceneObject("h").AddComponent<RectTransform>();
        var start = new SceneObject("s").transform;
        var end = new SceneObject("e").transform;
        end.position = new System.Numerics.Vector3(10, 0, 0);
        fill.SetRatio(ratio);
        fill.Update();
        fill.SetHandle(start, end);
        Assert.Equal(x, fill.handle.position.X, 4);
        // With both marks in one place the handle stands on that place, whatever the ratio.
        fill.SetHandle(start, start);
        Assert.Equal(0f, fill.handle.position.X, 4);
    }

    /// <summary>
    /// Opens the inherited SetRatio to the test, which calls it from outside the class.
    /// </summary>
    private sealed class Follower : QX_UIComponents_SliderUI
    {
        public void Ratio(float r) => SetRatio(r);
    }

    /// <summary>
    /// The target is ratio times maximum, cut down to a whole number: 0.5 of 1 gives 0, and 0.875
    /// of 100 is 87.5 and gives 87, where rounding to nearest would give 88.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(10f, 5f)]
    [InlineData(100f, 87f)]
    public void The_slider_follower_aims_at_a_whole_share_of_the_maximum(float max, float expected)
    {
        using var rt = new FoundationRuntime();
        var follower = new SceneObject("f").AddComponent<Follower>();
        follower.slider = follower.sceneObject.AddComponent<Slider>();
        follower.slider.maxValue = max;
        follower.Ratio(max == 100f ? 0.875f : 0.5f);
        Assert.Equal(expected, follower.targetValue);
        rt.Step(2);
        // On the way the slider may lag behind the target but not pass it.
        Assert.InRange(follower.slider.value, 0f, expected);
        rt.Step(120);
        Assert.Equal(expected, follower.slider.value, 2);
    }
}
