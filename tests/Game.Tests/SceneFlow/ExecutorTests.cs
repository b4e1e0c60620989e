/*
 * Runs the two executor base classes through small subclasses that count their Execute calls,
 * inside a fresh runtime stepped by hand. The first test picks a moment, takes the component
 * through activation, steps and enable cycles, and compares the total. The second feeds scripted
 * key presses frame by frame.
 */
using BaseProject.Core.Core.Enums;
using Core.Extras;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>Time-based and key-pressed executors run at their chosen moment.</summary>
public sealed class ExecutorTests
{
    private sealed class CountingExecutor : QX_Execute_TimeBasedExecutor
    {
        public int Count;

        protected override void Execute() => Count++;
    }

    private sealed class KeyExecutor : QX_Execute_KeyPressedExecutor
    {
        public int Count;

        protected override void Execute() => Count++;
    }

    [Theory]
    [InlineData(ExecuteTimeType.None, 0)]
    [InlineData(ExecuteTimeType.Boot, 1)]
    [InlineData(ExecuteTimeType.Start, 1)]
    [InlineData(ExecuteTimeType.Enable, 3)]
    [InlineData(ExecuteTimeType.Disable, 2)]
    [InlineData(ExecuteTimeType.Update, 4)]
    public void Executes_at_its_moment_over_two_disable_enable_cycles(ExecuteTimeType moment, int expected)
    {
        using var runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        runtime.Start();
        var obj = new SceneObject("Executor");
        // The object stays inactive while the component is added and configured, so executeTime is
        // already set when activation enables it.
        obj.SetActive(false);
        var executor = obj.AddComponent<CountingExecutor>();
        executor.executeTime = moment;
        obj.SetActive(true);
        runtime.Step(1f / 60f);
        runtime.Step(1f / 60f);
        // Activation enabled the component once and the two steps updated it twice. Each pass adds
        // one disable, one enable and one update, which gives 3 enables, 2 disables and 4 updates;
        // Boot and Start stay at 1.
        for (var i = 0; i < 2; i++)
        {
            executor.enabled = false;
            executor.enabled = true;
            runtime.Step(1f / 60f);
        }

        Assert.Equal(expected, executor.Count);
    }

    [Fact]
    public void A_key_pressed_executor_runs_on_the_frame_its_key_goes_down()
    {
        using var runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        runtime.Start();
        var executor = new SceneObject("Keys").AddComponent<KeyExecutor>();
        executor.keyCode = Key.K;
        // K goes down at 2 and is held until 5, so holding must not count again, and J at 7 is the
        // wrong key: one run in total.
        var input = new ScriptedInputSource().KeyDown(2, Key.K).KeyUp(5, Key.K).KeyDown(7, Key.J);
        for (var i = 0; i < 8; i++)
        {
            runtime.Step(1f / 60f, input);
        }

        Assert.Equal(1, executor.Count);
    }
}
