/*
 * Tests the short praise texts that fade in, hold and fade out when a feedback event is sent. A
 * manager holds the words per feedback type, and a label of the same type picks one, appends the
 * extra string and plays it. Two clocks matter: the minimum gap of a tenth of a second between
 * plays runs on game time, while the show itself keeps its real length under a changed time scale.
 * Tests without a manager hand the label its entry directly.
 */
using Core;
using Core.Events;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.Economy;

public sealed class FeedbackTests
{
    /// <summary>
    /// Has an entry for Good alone, which the test with a Win label relies on.
    /// </summary>
    private static QX_FeedbackSystem_FeedbackInfo Info() => new()
    {
        feedBacks =
        [
            new QX_FeedbackSystem_Feedback
            {
                feedbackType = FeedbackType.Good,
                feedBackPool = [new() { feedback = "Nice!", color = new Color(1, 0, 0, 1) }, new() { feedback = "Great!", color = new Color(0, 1, 0, 1) }],
            },
        ],
    };

    private static QX_FeedbackSystem_FeedBackText Label(FeedbackType type)
    {
        var obj = new SceneObject("fb " + type);
        var label = obj.AddComponent<QX_FeedbackSystem_FeedBackText>();
        label.feedBackType = type;
        label.text = obj.AddComponent<Text>();
        return label;
    }

    private static void Manager()
    {
        var obj = new SceneObject("manager");
        // The object stays inactive until the info is assigned, so the manager never becomes
        // active without its words.
        obj.SetActive(false);
        obj.AddComponent<QX_FeedbackSystem_FeedBackManager>().feedBackInfo = Info();
        obj.SetActive(true);
    }

    [Fact]
    public void A_text_picks_one_of_its_words_adds_the_extra_string_and_fades_in_holds_and_out_in_about_a_second()
    {
        using var rt = new FoundationRuntime();
        Manager();
        var label = Label(FeedbackType.Good);
        rt.Step();

        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, " x3", 1f);
        Assert.Contains(label.text!.text, new[] { "Nice! x3", "Great! x3" });
        Assert.InRange(label.text.color.a, 0f, 0.1f);
        rt.Step(16);
        // The fade adds about 0.067 per step, so 16 steps just pass full opacity.
        Assert.True(label.text.color.a >= 1f);
        rt.Step(45);
        // The alpha runs slightly below zero at the end of the fade-out, which the tests use as
        // the sign of a finished show.
        Assert.True(label.text.color.a < 0f);

        rt.Step(10);
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, 1f);
        Assert.Contains(label.text.text, new[] { "Nice!", "Great!" });
    }

    [Fact]
    public void Two_publishes_a_twentieth_of_a_second_apart_play_once()
    {
        using var rt = new FoundationRuntime();
        Manager();
        var label = Label(FeedbackType.Good);
        rt.Step();
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, "A", 1f);
        var first = label.text!.text;
        rt.Step(3);
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, "B", 1f);
        // The word is chosen from a pool, but the suffix would change from A to B if the second
        // event were accepted, so equal texts prove it was dropped.
        Assert.Equal(first, label.text.text);
    }

    [Fact]
    public void A_play_exactly_a_tenth_of_a_second_of_game_time_after_the_last_is_accepted()
    {
        using var rt = new FoundationRuntime();
        var label = Label(FeedbackType.Good);
        label.feedback = Info().feedBacks[0];
        // At game time 0 and then at exactly 0.1 (one step of 0.1 s): the difference is 0.1f itself.
        label.PlayFeedback(1f, "A");
        rt.Runtime.Step(0.1f);
        label.PlayFeedback(1f, "B");
        // The gap is inclusive: a play is accepted at exactly 0.1 and need not come later.
        Assert.EndsWith("B", label.text!.text);
    }

    [Fact]
    public void The_tenth_of_a_second_between_plays_is_game_time()
    {
        using var rt = new FoundationRuntime();
        var label = Label(FeedbackType.Good);
        label.feedback = Info().feedBacks[0];
        Time.timeScale = 0.25f;
        label.PlayFeedback(1f, "A");
        // A fifth of a real second is only 0.05 s of game time here.
        rt.Runtime.Step(0.2f);
        label.PlayFeedback(1f, "B");
        Time.timeScale = 1f;
        Assert.EndsWith("A", label.text!.text);
    }

    [Fact]
    public void A_publish_during_the_fade_in_restarts_it_from_zero_with_the_new_words_in_the_one_running_show()
    {
        using var rt = new FoundationRuntime();
        Manager();
        var label = Label(FeedbackType.Good);
        rt.Step();
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, "A", 1f);
        // Nine steps are about 0.15 s, which is past the minimum gap yet still inside the fade-in,
        // at an alpha near 0.6.
        rt.Step(9);
        Assert.InRange(label.text!.color.a, 0.5f, 0.7f);

        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, "B", 1f);
        Assert.EndsWith("B", label.text.text);
        Assert.Equal(0f, label.text.color.a);
        // One routine fades at 4 per second; a second beside it would double the rate.
        rt.Step();
        // One routine gives about 0.067 here; two would give about 0.133 and leave the range.
        Assert.InRange(label.text.color.a, 0.05f, 0.08f);
    }

    [Fact]
    public void A_publish_during_the_hold_is_swallowed_by_the_running_show_and_its_words_are_never_seen()
    {
        using var rt = new FoundationRuntime();
        Manager();
        var label = Label(FeedbackType.Good);
        rt.Step();
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, "A", 1f);
        rt.Step(30);
        Assert.True(label.text!.color.a >= 1f, "holding");

        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, "B", 1f);
        var highest = label.text.color.a;
        for (var i = 0; i < 90; i++)
        {
            rt.Step();
            highest = MathF.Max(highest, label.text.color.a);
        }

        // The second event sets the alpha to 0 during the hold and the running show goes on to its
        // fade-out, so the alpha only falls from there.
        Assert.Equal(0f, highest);
        Assert.True(label.text.color.a < 0f);
    }

    [Fact]
    public void A_text_whose_type_has_no_entry_is_reported_and_never_plays()
    {
        using var rt = new FoundationRuntime();
        Manager();
        var label = Label(FeedbackType.Win);
        rt.Step();
        // The missing entry is reported during the first step, before any event asks for it.
        Assert.True(rt.Log.Contains("No feedback defined in resources for key Win", LogLevel.Error));
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Win, 1f);
        Assert.Equal(string.Empty, label.text!.text);
    }

    [Fact]
    public void At_half_time_scale_the_show_still_takes_about_a_real_second()
    {
        using var rt = new FoundationRuntime();
        Manager();
        var label = Label(FeedbackType.Good);
        rt.Step();
        Time.timeScale = 0.5f;
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, 1f);
        rt.Step(50);
        Assert.True(label.text!.color.a > 0f);
        rt.Step(10);
        // Sixty steps are only half a second of game time here, so a show timed by game time would
        // still be visible.
        Assert.True(label.text.color.a < 0f);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_animated_variant_shows_its_text_for_its_time_whatever_the_speed()
    {
        using var rt = new FoundationRuntime();
        Manager();
        var obj = new SceneObject("anim");
        var label = obj.AddComponent<QX_FeedbackSystem_FeedBackTextWithAnim>();
        label.feedBackType = FeedbackType.Good;
        // The text sits on a child object because the variant switches that object on and off,
        // while the label's own object stays active.
        var textObj = new SceneObject("text", obj.transform);
        label.text = textObj.AddComponent<Text>();
        textObj.SetActive(false);
        rt.Step();

        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, 4f);
        Assert.True(textObj.activeSelf);
        // Still shown after 115 steps and gone after 125, so the text lasts about two seconds
        // although the event passed 4 instead of 1.
        rt.Step(115);
        Assert.True(textObj.activeSelf);
        rt.Step(10);
        Assert.False(textObj.activeSelf);
    }
}
