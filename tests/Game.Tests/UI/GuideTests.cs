/*
 * Checks the on-screen guidance: the animated hand, the text captions, and the guides that a
 * manager calls by id. The nested Hand fixture builds a small animator with one state per gesture
 * and steps the runtime, so a test asks for a gesture, steps frames and looks at the state
 * playing. Ending a guide is a request that the next frame carries out, which is why many checks
 * come in pairs around a step. The manager only reaches guides after its Guides list has been
 * read, so tests read that first. Other tests cover small components that hide or show an object.
 */
using System.Numerics;
using _Scripts._UI;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;
using Stylora.Guides;
using static _Scripts._UI.QX_Guide_GuideWithTypeUI;

namespace PoseParty.Game.Tests.UI;

/// <summary>The hand guide's gestures and ending, the captions, and guides called by id.</summary>
public sealed class GuideTests
{
    /// <summary>
    /// State names as the animator knows them, spelling included; a gesture finds its state only if
    /// the text matches exactly. Idle comes first and is the state the animator rests in when no
    /// gesture is played.
    /// </summary>
    private static readonly string[] HandStates = ["Idle", "HandUp", "HandInfinityIdle", "HandLefttoRight", "HandRighttoLeft", "HandTap", "HandTapandHold"];

    /// <summary>
    /// Owns the runtime and must be disposed with it. The controller needs both the gesture states
    /// and the Reset trigger, since ending a guide is expected to bring the hand back to Idle.
    /// </summary>
    private sealed class Hand : IDisposable
    {
        public Hand()
        {
            Runtime = new FoundationRuntime();
            var controller = new AnimatorController();
            controller.AddParameter("Reset", AnimatorParameterType.Trigger);
            foreach (var state in HandStates)
            {
                // Each clip lasts exactly one second, which the timing of the cycling list is
                // worked out from.
                var clip = new AnimationClip { length = 1f, wrapMode = AnimationWrapMode.Loop };
                controller.AddState(state, clip);
            }

            // Reachable from every state, so one trigger returns the hand to Idle whichever
            // gesture is playing.
            controller.layers[0].anyStateTransitions.Add(new AnimatorTransition
            {
                destination = "Idle",
                conditions = [new AnimatorCondition { mode = AnimatorConditionMode.If, parameter = "Reset" }],
            });
            var root = new SceneObject("Guide");
            var picture = new SceneObject("Hand");
            picture.transform.SetParent(root.transform, false);
            Animator = picture.AddComponent<Animator>();
            Animator.controller = controller;
            // The hand starts hidden, so a test can tell that showing a guide is what activates
            // it. The child and its animator are in place before the guide component is added,
            // because nothing here hands the animator to the guide.
            picture.SetActive(false);
            Guide = root.AddComponent<QX_Guide_GuideWithTypeUI>();
        }

        public FoundationRuntime Runtime { get; }

        public Animator Animator { get; }

        public QX_Guide_GuideWithTypeUI Guide { get; }

        /// <summary>
        /// Compares name hashes on layer 0, the only layer given states. A change of state shows
        /// only after frames have been stepped.
        /// </summary>
        public bool IsIn(string state) => Animator.GetCurrentAnimatorStateInfo(0).shortNameHash == Animator.StringToHash(state);

        /// <summary>
        /// Runs fixed frames of 1/60 s, so 60 frames are one second. Without an input source no
        /// press is scripted.
        /// </summary>
        public void Step(int frames, IInputSource? input = null)
        {
            for (var i = 0; i < frames; i++)
            {
                Runtime.Runtime.Step(1f / 60f, input);
            }
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    [InlineData(TypeOfGuide.HandDown, "HandUp")]
    [InlineData(TypeOfGuide.HandInfinity, "HandInfinityIdle")]
    [InlineData(TypeOfGuide.HandLeftToRight, "HandLefttoRight")]
    [InlineData(TypeOfGuide.HandRightToLeft, "HandRighttoLeft")]
    [InlineData(TypeOfGuide.HandTap, "HandTap")]
    [InlineData(TypeOfGuide.HandTapAndHold, "HandTap")]
    [InlineData(TypeOfGuide.HandTapAndHoldMold, "HandTapandHold")]
    [InlineData(TypeOfGuide.HandInfinityDown, "HandInfinityIdle")]
    [InlineData((TypeOfGuide)42, "Idle")]
    public void Each_gesture_plays_its_state(TypeOfGuide type, string state)
    {
        using var hand = new Hand();
        hand.Guide.SetGuide(type);
        Assert.True(hand.Animator.sceneObject.activeSelf);
        Assert.True(hand.Guide.guideOn);
        hand.Step(2);
        Assert.True(hand.IsIn(state));
        Assert.True(hand.Guide.guideOn);
    }

    [Fact]
    public void A_guide_shown_while_a_finger_rests_ends_at_the_next_frame()
    {
        using var hand = new Hand();
        var input = new ScriptedInputSource { EmulateTouch = true }.Press(0, new Vector2(100, 100));
        // The finger has been down for three frames before the guide appears, so the guide sees a
        // touch that is held, not one that begins.
        hand.Step(3, input);
        var ended = 0;
        hand.Guide.SetGuide(TypeOfGuide.HandTap, () => ended++);
        hand.Step(1, input);
        Assert.False(hand.Guide.guideOn);
        Assert.Equal(1, ended);
        Assert.Null(hand.Guide.action);
        // Two more frames let the Reset trigger take the animator to Idle. The finger is still
        // down, and the end action must not run a second time.
        hand.Step(2, input);
        Assert.True(hand.IsIn("Idle"));
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Switching_the_guide_off_ends_it_at_the_next_frame_and_stops_a_cycling_list()
    {
        using var hand = new Hand();
        hand.Guide.SetGuideList([TypeOfGuide.HandTap, TypeOfGuide.HandLeftToRight]);
        Assert.True(hand.Guide.ListguideOn);
        Assert.NotNull(hand.Guide.GuideList);
        hand.Step(2);
        hand.Guide.SetOffTheGuide();
        // Switching off only files a request; the guide stays on until the next frame handles it.
        Assert.True(hand.Guide.guideOn);
        hand.Step(1);
        Assert.False(hand.Guide.guideOn);
        Assert.False(hand.Guide.ListguideOn);
        // The list's routine is still waiting out its current gesture when the guide ends. 90
        // frames, 1.5 s, outlast the 0.9 s wait, so it wakes, sees the list is off and finishes
        // without showing another gesture.
        hand.Step(90);
        Assert.Null(hand.Guide.GuideList);
        Assert.False(hand.Guide.guideOn);
        // Off when nothing shows: nothing to end.
        hand.Guide.SetOffTheGuide();
        // The request must not be stored when no guide is on, or it would end the next guide
        // shown.
        Assert.False(hand.Guide.setOffTheGuide);
    }

    [Fact]
    public void The_end_action_runs_first_and_the_stored_action_is_cleared_after_it()
    {
        using var hand = new Hand();
        var chained = 0;
        // An end action that shows the next gesture with an action of its own: that action is cleared with it.
        hand.Guide.SetGuide(TypeOfGuide.HandTap, () => hand.Guide.SetGuide(TypeOfGuide.HandInfinity, () => chained++));
        hand.Guide.SetOffTheGuide();
        hand.Step(1);
        // The chained gesture is on, so the ending guide switched itself off before running its
        // action; doing it afterwards would have turned the new one off. The stored action is
        // cleared last, which drops the one the chained call had just set.
        Assert.True(hand.Guide.guideOn);
        Assert.Null(hand.Guide.action);

        hand.Guide.SetOffTheGuide();
        hand.Step(1);
        Assert.False(hand.Guide.guideOn);
        Assert.Equal(0, chained);
    }

    [Fact]
    public void A_list_cycles_its_gestures_and_a_second_list_does_not_replace_it()
    {
        using var hand = new Hand();
        hand.Guide.SetGuideList([TypeOfGuide.HandTap, TypeOfGuide.HandRightToLeft]);
        var running = hand.Guide.GuideList;
        // Ignored while a list is running: the routine object stays the same and HandInfinity
        // never gets a turn.
        hand.Guide.SetGuideList([TypeOfGuide.HandInfinity]);
        Assert.Same(running, hand.Guide.GuideList);
        hand.Step(2);
        Assert.True(hand.IsIn("HandTap"));

        // Each gesture plays for 0.1 s + its length (1 s) + its time (0.1) - 0.3 s: 0.9 s, 54 frames.
        hand.Step(48);
        Assert.True(hand.IsIn("HandTap"));
        hand.Step(8);
        Assert.True(hand.IsIn("HandRighttoLeft"));
        hand.Step(54);
        Assert.True(hand.IsIn("HandTap"));
        Assert.False(hand.IsIn("HandInfinityIdle"));
    }

    [Fact]
    public void An_empty_list_ends_its_routine()
    {
        using var hand = new Hand();
        hand.Guide.SetGuideList([]);
        // No frame has been stepped: with nothing to play, the routine finishes within the call
        // itself and leaves no guide on.
        Assert.Null(hand.Guide.GuideList);
        Assert.False(hand.Guide.guideOn);
    }

    [Theory]
    [InlineData(QX_Guide_Instructions.InstructionType.TapToStart, "TAP TO START")]
    [InlineData(QX_Guide_Instructions.InstructionType.PushTheObjectToTheSand, "PUSH THE OBJECT TO THE SAND")]
    [InlineData(QX_Guide_Instructions.InstructionType.ChooseTheWaxColor, "CHOOSE THE WAX COLOR")]
    [InlineData(QX_Guide_Instructions.InstructionType.TapAndHoldToRoll, "TAP & HOLD TO ROLL")]
    [InlineData(QX_Guide_Instructions.InstructionType.TapAndHoldToDipCandle, "TAP & HOLD TO DIP CANDLE")]
    [InlineData(QX_Guide_Instructions.InstructionType.TAPAndHOLDTOMOLD, "TAP & HOLD TO MOLD")]
    [InlineData(QX_Guide_Instructions.InstructionType.TapAndHoldToBurn, "TAP & HOLD TO BURN")]
    [InlineData(QX_Guide_Instructions.InstructionType.TapFinishDecorations, "TAP TO FINISH DECORATE")]
    [InlineData(QX_Guide_Instructions.InstructionType.DragTheDotToItsRing, "DRAG THE DOT TO ITS RING")]
    [InlineData(QX_Guide_Instructions.InstructionType.TapPerformToDance, "TAP PERFORM TO DANCE")]
    [InlineData((QX_Guide_Instructions.InstructionType)99, "")]
    public void A_caption_shows_its_text_in_upper_case_until_the_next_press(QX_Guide_Instructions.InstructionType type, string caption)
    {
        using var runtime = new FoundationRuntime();
        var box = new SceneObject("Caption");
        var text = box.AddComponent<Text>();
        var instructions = new SceneObject("Instructions").AddComponent<QX_Guide_Instructions>();
        instructions.TextBox = box;
        // The first frame hides the box, so the caption must be set after it.
        runtime.Step();
        Assert.False(box.activeSelf);

        var after = 0;
        instructions.SetInstruction(type, () => after++);
        Assert.Equal(caption, text.text);
        Assert.True(box.activeSelf);
        // The tap is scripted for frame 10. Five frames stop short of it, and eight more go past
        // it.
        var input = new ScriptedInputSource().Tap(10, new Vector2(10, 10));
        for (var i = 0; i < 5; i++)
        {
            runtime.Runtime.Step(1f / 60f, input);
        }

        Assert.True(box.activeSelf);
        Assert.Equal(0, after);
        for (var i = 0; i < 8; i++)
        {
            runtime.Runtime.Step(1f / 60f, input);
        }

        Assert.False(box.activeSelf);
        // The callback is dropped once used, so a later press cannot run it again.
        Assert.Null(instructions.OnObject);
        Assert.Equal(1, after);
    }

    /// <summary>
    /// Records the calls in order and leaves out the base behaviour, so the tests see only what the
    /// manager sends.
    /// </summary>
    private sealed class CountingGuide : QX_Guide_Guide
    {
        public List<string> Calls = [];

        public override void Activate() => Calls.Add("Activate");

        public override void MakeSuccess() => Calls.Add("MakeSuccess");

        public override void Complete() => Calls.Add("Complete");

        public override void MakeNeutral() => Calls.Add("MakeNeutral");
    }

    [Fact]
    public void Guides_are_called_by_id_once_collected()
    {
        using var runtime = new FoundationRuntime();
        var a = new SceneObject("A").AddComponent<CountingGuide>();
        a.id = "Drag";
        var b = new SceneObject("B").AddComponent<CountingGuide>();
        b.id = "Drag";
        var c = new SceneObject("C").AddComponent<CountingGuide>();
        // Differs from the other ids only in case, and must not be called: ids are matched
        // exactly, while guides sharing an id are all called.
        c.id = "drag";
        var manager = QX_Guide_GuidesManager.Instance;

        // Nothing collected yet: no call reaches a guide.
        manager.Activate("Drag");
        Assert.Empty(a.Calls);

        // Reading Guides is what collects them. All three are listed, whatever their id.
        Assert.Equal(3, manager.Guides.Count);
        manager.Activate("Drag");
        manager.MakeSuccess("Drag");
        manager.MakeNeutral("Drag");
        manager.Complete("Drag");
        Assert.Equal(["Activate", "MakeSuccess", "MakeNeutral", "Complete"], a.Calls);
        Assert.Equal(a.Calls, b.Calls);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void The_manager_collects_again_when_its_first_guide_is_gone_and_keeps_a_list_whose_later_entry_went()
    {
        using var runtime = new FoundationRuntime();
        var first = new SceneObject("First").AddComponent<CountingGuide>();
        first.id = "Drag";
        var second = new SceneObject("Second").AddComponent<CountingGuide>();
        second.id = "Drag";
        var manager = QX_Guide_GuidesManager.Instance;
        var collected = manager.Guides;

        // A later entry gone: the list is kept as it is.
        SceneObject.Destroy(second.sceneObject);
        runtime.Step();
        // Only the first entry decides whether the list is stale, so the same list object comes
        // back even though its second guide is destroyed.
        Assert.Same(collected, manager.Guides);

        // The first entry gone: a new level's guides are collected.
        SceneObject.Destroy(first.sceneObject);
        // Created before the next read of Guides, so the fresh collection finds it. The replaced
        // list's destroyed guides must not appear in the new one.
        var arrived = new SceneObject("Arrived").AddComponent<CountingGuide>();
        arrived.id = "Drag";
        runtime.Step();
        var fresh = manager.Guides;
        Assert.NotSame(collected, fresh);
        Assert.Equal([arrived], fresh);
        manager.Activate("Drag");
        Assert.Equal(["Activate"], arrived.Calls);
    }

    [Fact]
    public void A_gesture_guide_plays_its_gesture_on_the_hand()
    {
        using var hand = new Hand();
        var guide = new SceneObject("DragGuide").AddComponent<QX_Guide_GuideWithTypeUIActivator>();
        guide.id = "DragGuide";
        guide.typeOfGuide = TypeOfGuide.HandLeftToRight;
        // Collects the guides first; without this read, Activate would reach nothing and the hand
        // would stay hidden.
        _ = QX_Guide_GuidesManager.Instance.Guides;
        QX_Guide_GuidesManager.Instance.Activate("DragGuide");
        hand.Step(2);
        Assert.True(hand.Guide.guideOn);
        Assert.True(hand.IsIn("HandLefttoRight"));
    }

    [Fact]
    public void Button_instructions_start_hidden_at_zero_size()
    {
        using var runtime = new FoundationRuntime();
        var button = new SceneObject("Button");
        new SceneObject("Instructions").AddComponent<QX_Guide_ButtonInstructions>().button = button;
        // Lets the component's start-up run, which both deactivates the button and shrinks it to
        // nothing.
        runtime.Step(2);
        Assert.False(button.activeSelf);
        Assert.Equal(Vector3.Zero, button.transform.localScale);
    }

    [Fact]
    public void A_ui_element_guide_shows_its_element_when_activated_and_hides_it_when_completed()
    {
        using var runtime = new FoundationRuntime();
        var sent = new List<(string, bool)>();
        Action<string, bool> listener = (id, on) => sent.Add((id, on));
        Core.Events.UIEvents.QX_Events_UI_SetActiveUIElementEvent.Subscribe(listener);
        var guide = new SceneObject("Hint").AddComponent<QX_Guide_GuideUIElementActivator>();
        guide.id = "Hint";
        guide.uiElementID = "DragHint";
        _ = QX_Guide_GuidesManager.Instance.Guides;
        QX_Guide_GuidesManager.Instance.Activate("Hint");
        QX_Guide_GuidesManager.Instance.MakeSuccess("Hint");
        QX_Guide_GuidesManager.Instance.Complete("Hint");
        // Three calls give two events, so success and completion together hide the element once.
        // The event carries uiElementID, not the id the manager was called with.
        Assert.Equal([("DragHint", true), ("DragHint", false)], sent);
    }

    [Fact]
    public void Deactivate_on_click_hides_its_object_at_the_first_tap()
    {
        using var runtime = new FoundationRuntime();
        // The tap is handled through the input manager, so the tagged camera and the manager are
        // set up before the object that listens.
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<PoseParty.Engine.Camera>();
        _ = Core.QX_Input_InputManager.Instance;
        var hint = new SceneObject("Hint");
        hint.AddComponent<QX_Extras_DeactivateOnClick>();
        // Two frames end before the first tap at frame 3, and the ten in total pass both taps, so
        // the second one must not bring the object back.
        var input = new ScriptedInputSource().Tap(3, new Vector2(100, 100)).Tap(8, new Vector2(100, 100));
        for (var i = 0; i < 2; i++)
        {
            runtime.Runtime.Step(1f / 60f, input);
        }

        Assert.True(hint.activeSelf);
        for (var i = 0; i < 8; i++)
        {
            runtime.Runtime.Step(1f / 60f, input);
        }

        Assert.False(hint.activeSelf);
    }
}
