/*
 * Covers how progress through a run of levels becomes a percentage and how the display counts up
 * to it. The arithmetic of unlockScreenLevelsData is tested alone; the display tests set a main
 * progression or a start and target, wake the objects and step frames. The control works from the
 * level just won, one below the main progression, so that number must be set before the control is
 * switched on.
 */
using Core;
using CoreFramework;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.UI;

public sealed class UnlockScreenTests
{
    /// <summary>
    /// With three levels from 5, index 6 has one level done: 100 / 3 = 33.3, rounded up to 34.
    /// Index 7 has two: 66.7 becomes 67 and not 2 x 34, so rounding comes after the multiplication.
    /// Results stay at 0 before the run and at 100 beyond it.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 4, 0)]
    [InlineData(5, 3, 5, 0)]
    [InlineData(5, 3, 6, 34)]
    [InlineData(5, 3, 7, 67)]
    [InlineData(5, 3, 8, 100)]
    [InlineData(5, 3, 9, 100)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(0, 4, 3, 75)]
    public void Percentages_at_the_start_of_a_level(int from, int howMany, int index, int percent) =>
        Assert.Equal(percent, new unlockScreenLevelsData { from = from, howManyLevels = howMany }.getCurrentPercent(index));

    /// <summary>
    /// This share is added to the percentage at the start of the level. Because both are rounded up
    /// the sum can pass 100: 67 + 34 = 101 for the last of three levels.
    /// </summary>
    [Theory]
    [InlineData(3, 34)]
    [InlineData(4, 25)]
    [InlineData(1, 100)]
    public void One_level_adds_the_rounded_up_share(int howMany, int step) =>
        Assert.Equal(step, new unlockScreenLevelsData { howManyLevels = howMany }.getPercent());

    private static (UnlockScreenUiControl Control, UnlockScreenUiObject[] Displays, SceneObject Effect) Build(params (int From, int Count)[] runs)
    {
        var root = new SceneObject("unlock");
        // The root stays inactive while the displays, which are its children, are wired up. The
        // caller switches it on once the progression is set.
        root.SetActive(false);
        var control = root.AddComponent<UnlockScreenUiControl>();
        var displays = new UnlockScreenUiObject[runs.Length];
        for (var i = 0; i < runs.Length; i++)
        {
            var obj = new SceneObject("run" + i, root.transform);
            var display = obj.AddComponent<UnlockScreenUiObject>();
            display.percent = new SceneObject("p", obj.transform).AddComponent<Text>();
            display.fullImage = new SceneObject("f", obj.transform).AddComponent<Image>();
            displays[i] = display;
            // Runs are added in argument order, which decides the winner when two runs hold the
            // same level.
            control.indexLevelData.Add(new unlockScreenLevelsData { UnlockScreenUiObject = display, from = runs[i].From, howManyLevels = runs[i].Count });
        }

        var effect = new SceneObject("effect");
        effect.SetActive(false);
        control.activateEffectObject.Add(effect);
        return (control, displays, effect);
    }

    private static void WinLevels(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Core.Events.ProgressionEvents.QX_Events_Progression_ProgressionEvent.Send();
        }
    }

    [Fact]
    public void The_last_level_of_a_run_fills_the_picture_shows_100_and_switches_the_effects_on()
    {
        using var rt = new FoundationRuntime();
        _ = QX_ProgressionSystem_ProgressionManager.Instance;
        var progression = QX_ProgressionSystem_ProgressionManager.Instance;
        // The level just won had index 7: the main progression is 8.
        typeof(QX_ProgressionSystem_ProgressionManager).GetProperty("MainProgression")!.SetValue(progression, 8);
        var (control, displays, effect) = Build((5, 3));
        control.sceneObject.SetActive(true);
        rt.Step(10);
        // The display comes on after a delay: still hidden at frame 10, visible by frame 20 and
        // then only a few counts past its start of 67.
        Assert.False(displays[0].sceneObject.activeSelf);
        rt.Step(10);
        Assert.True(displays[0].sceneObject.activeSelf);
        Assert.InRange(displays[0].currentValue, 67, 72);
        rt.Step(90);
        // The counter itself is not capped and ends on 67 + 34 = 101, while the label and the fill
        // stop at 100% and 1.
        Assert.Equal(101, displays[0].currentValue);
        Assert.Equal("100%", displays[0].percent!.text);
        Assert.Equal(1f, displays[0].fullImage!.fillAmount);
        Assert.True(effect.activeSelf);
    }

    [Theory]
    [InlineData(9, -1)]
    [InlineData(7, -1)]
    [InlineData(3, 0)]
    [InlineData(6, 0)]
    public void The_first_run_holding_the_level_is_shown_and_none_when_no_run_holds_it(int mainProgression, int shown)
    {
        using var rt = new FoundationRuntime();
        var progression = QX_ProgressionSystem_ProgressionManager.Instance;
        typeof(QX_ProgressionSystem_ProgressionManager).GetProperty("MainProgression")!.SetValue(progression, mainProgression);
        // The first run holds levels 0 to 5, the second 2 to 4. Progression 3 means level 2, which
        // both hold, so the first wins; 6 means level 5, the last of the first run; 7 and 9 mean
        // levels 6 and 8, which neither holds.
        var (control, displays, effect) = Build((0, 6), (2, 3));
        control.sceneObject.SetActive(true);
        rt.Step(30);
        for (var i = 0; i < displays.Length; i++)
        {
            Assert.Equal(i == shown, displays[i].sceneObject.activeSelf);
        }

        Assert.False(effect.activeSelf);
    }

    [Theory]
    [InlineData(98, false)]
    [InlineData(99, true)]
    public void The_effects_switch_on_only_above_98_percent_full(int target, bool on)
    {
        using var rt = new FoundationRuntime();
        var obj = new SceneObject("run");
        // Inactive until InitUnlockScreen has supplied the start, the target and the effects, so
        // the count begins with them known.
        obj.SetActive(false);
        var display = obj.AddComponent<UnlockScreenUiObject>();
        // Only the image is assigned, so this also shows that the display runs without a percent
        // label.
        display.fullImage = obj.AddComponent<Image>();
        var effect = new SceneObject("effect");
        effect.SetActive(false);
        display.InitUnlockScreen(90, target, [effect]);
        obj.SetActive(true);
        rt.Step(60);
        // The count stops exactly on the target, which makes 98 and 99 a test of the boundary
        // itself.
        Assert.Equal(target, display.currentValue);
        Assert.Equal(on, effect.activeSelf);
    }
}
