/*
 * Shows that static members such as PlainManager.Instance, QX_Input_InputManager.Tap and
 * LoadCoreByProgression read and write the state of whichever runtime is current. Creating a
 * FoundationRuntime makes it current, and MakeCurrent switches back to an earlier one. The tests
 * keep two runtimes open together or use one after the other, then check that managers, listeners
 * and switches stay with their own.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Foundation;

/// <summary>The game's class-wide APIs reach the current runtime's state: two runtimes never share it.</summary>
public class RuntimeStaticsTests
{
    [Fact]
    public void Singletons_and_the_input_lists_belong_to_the_runtime_they_were_made_under()
    {
        using var a = new FoundationRuntime();
        AddCamera();
        var managerA = PlainManager.Instance;
        var tapsA = 0;
        Action onTapA = () => tapsA++;
        QX_Input_InputManager.Tap += onTapA;

        using var b = new FoundationRuntime();
        AddCamera();
        // Runtime b is current from its construction on, so the manager made under a is out of
        // sight here.
        Assert.True(PlainManager.IsNull);
        var managerB = PlainManager.Instance;
        Assert.NotSame(managerA, managerB);
        var tapsB = 0;
        QX_Input_InputManager.Tap += () => tapsB++;

        // A press in world B reaches only B's listeners; a press in A only A's.
        var inputB = new ScriptedInputSource().Tap(1, new Vector2(100f, 100f));
        QX_Input_InputManager.Instance.enableUIClick = true;
        for (var i = 0; i < 4; i++)
        {
            b.Runtime.Step(1f / 60f, inputB);
        }

        Assert.Equal((0, 1), (tapsA, tapsB));

        // From here the static members reach a again. The tap played below must raise tapsA and
        // leave tapsB at 1.
        a.Runtime.MakeCurrent();
        Assert.Same(managerA, PlainManager.Instance);
        var inputA = new ScriptedInputSource().Tap(1, new Vector2(100f, 100f));
        QX_Input_InputManager.Instance.enableUIClick = true;
        for (var i = 0; i < 4; i++)
        {
            a.Runtime.Step(1f / 60f, inputA);
        }

        Assert.Equal((1, 1), (tapsA, tapsB));
        Assert.Same(managerA, PlainManager.Instance);
        // This needs the same delegate that was added, which is why onTapA has a variable, and it
        // must come before the switch to b, whose listener list is a different one.
        QX_Input_InputManager.Tap -= onTapA;
        b.Runtime.MakeCurrent();
        Assert.Same(managerB, PlainManager.Instance);
    }

    [Fact]
    public void A_disposed_runtime_leaves_no_instance_or_listener_behind()
    {
        var taps = 0;
        // The listener is left attached on purpose: disposing the runtime alone must drop it, or
        // the tap played below would raise taps.
        using (var first = new FoundationRuntime())
        {
            _ = PlainManager.Instance;
            QX_Input_InputManager.Tap += () => taps++;
        }

        using var second = new FoundationRuntime();
        AddCamera();
        Assert.True(PlainManager.IsNull);
        var input = new ScriptedInputSource().Tap(1, new Vector2(100f, 100f));
        QX_Input_InputManager.Instance.enableUIClick = true;
        for (var i = 0; i < 4; i++)
        {
            second.Runtime.Step(1f / 60f, input);
        }

        Assert.Equal(0, taps);
    }

    [Fact]
    public void A_start_switch_set_in_one_runtime_is_back_to_its_default_in_the_next()
    {
        using (new FoundationRuntime())
        {
            // Nothing sets this back, so the true read in the next runtime can come from its
            // default alone.
            QX_GameManagement_GameManager.LoadCoreByProgression = false;
            Assert.False(QX_GameManagement_GameManager.LoadCoreByProgression);
        }

        using var next = new FoundationRuntime();
        Assert.True(QX_GameManagement_GameManager.LoadCoreByProgression);
    }

    /// <summary>
    /// The object is created in the current runtime, so call this after the runtime it is meant for
    /// has been made.
    /// </summary>
    private static void AddCamera()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
    }
}
