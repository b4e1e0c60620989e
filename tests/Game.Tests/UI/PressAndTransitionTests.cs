/*
 * Drives the pause panel of a running level frame by frame and checks what its card and buttons
 * show after each step. AtLevel builds the host and the pointer; a test then sends Escape, steps
 * the host so that the key is handled, and reads ScreenTransition, PressSquash or AudioState.
 * Input given to the pointer is taken up by the next host.Step, so the order of input, step and
 * check matters. Frame counts are style durations times 60, which takes a step as a sixtieth of a
 * second.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Sound;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.UI;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.Tests.UI;

/// <summary>
/// The pause panel of a real level: its card's drawing pops in and a press ends the pop at once, its buttons take
/// presses where they rest from the first frame, a pressed button squashes with a tick and springs back to its rest, and none of it allocates.
/// </summary>
public sealed class PressAndTransitionTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// The first opening checks the shape and length of the pop, the second its memory, so one-time
    /// allocations of the first opening stay out of the count.
    /// </summary>
    [Fact]
    public void The_pause_card_pops_in_ends_at_rest_and_allocates_nothing_the_second_time()
    {
        using var host = AtLevel(out var pointer);
        var card = Card();
        var pop = card.GetComponent<ScreenTransition>()!;
        var seconds = UiStyle.Current.Transition("pop", "test").seconds;

        pointer.Key(Key.Escape);
        host.Step(1, pointer);
        Assert.True(PausePanel.IsPaused);
        Assert.True(pop.Running);
        var first = pop.Motion.Scale;
        Assert.InRange(first, 0.5f, 0.95f);
        // Only the drawing pops: the card is laid out, and pressed, where it rests.
        Assert.Equal(Vector3.One, card.transform.localScale);
        // Out-back: it passes full size on the way, then rests at exactly one.
        var largest = first;
        // Counts the steps taken while the pop runs; the limit of 120 keeps a pop that does not
        // end from hanging the test.
        var frames = 0;
        while (pop.Running && frames++ < 120)
        {
            host.Step(1, pointer);
            largest = MathF.Max(largest, pop.Motion.Scale);
        }

        // A pop of 0.25 s, for example, would be 15 frames, and 13 to 17 would pass; the slack
        // covers truncation and the step taken before the loop.
        Assert.InRange(frames, (int)(seconds * 60f) - 2, (int)(seconds * 60f) + 2);
        Assert.True(largest > 1.001f, $"the pop should overshoot a little (largest {largest})");
        Assert.Equal((1f, Vector2.Zero), pop.Motion);

        // Closed and opened again: the whole way in costs no managed memory.
        pointer.Key(Key.Escape);
        host.Step(3, pointer);
        Assert.False(PausePanel.IsPaused);
        pointer.Key(Key.Escape);
        // The frame that opens the panel is stepped before the counter is read, so the measured
        // span holds the animation and not the opening.
        host.Step(1, pointer);
        Assert.True(pop.Running);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Five frames past the nominal length take in the end of the pop too, which the last check
        // of Running confirms.
        host.Step((int)(seconds * 60f) + 5, pointer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(pop.Running);
    }

    /// <summary>
    /// Press and release are stepped apart: the frame of the press must already end the pop, and
    /// after the frame of the release the game must no longer be paused.
    /// </summary>
    [Fact]
    public void A_press_ends_the_pop_at_once_and_a_button_takes_it_while_the_card_comes_in()
    {
        using var host = AtLevel(out var pointer);
        var card = Card();
        pointer.Key(Key.Escape);
        host.Step(2, pointer);
        Assert.True(card.GetComponent<ScreenTransition>()!.Running);

        // On the card's second frame, Resume is already where a press finds it.
        var resume = Pressables.CentreOf("UIButton_Resume");
        pointer.Press(resume);
        host.Step(1, pointer);
        Assert.False(card.GetComponent<ScreenTransition>()!.Running);
        Assert.Equal((1f, Vector2.Zero), card.GetComponent<ScreenTransition>()!.Motion);
        pointer.Release();
        host.Step(1, pointer);
        Assert.False(PausePanel.IsPaused);
    }

    [Fact]
    public void A_pressed_button_squashes_with_a_tick_springs_back_to_its_rest_and_allocates_nothing()
    {
        using var host = AtLevel(out var pointer);
        pointer.Key(Key.Escape);
        host.Step(30, pointer);
        var button = SceneObject.FindObjectsOfType<SoundSwitch>().Single(s => !s.music).sceneObject;
        var squash = button.GetComponent<PressSquash>()!;
        // Read before the press, since both the held shape and the exact return at the end are
        // compared with it.
        var rest = button.transform.localScale;
        var audio = host.Runtime.GetService<AudioState>();
        // Drops the cues recorded while the panel opened, so a Press found below was added after
        // this point.
        audio.Clear();

        pointer.Press(((RectTransform)button.transform).GetWorldRect().center);
        host.Step(1, pointer);
        Assert.Contains(SoundCue.Press, Cues(audio));
        host.Step(5, pointer);
        var held = button.transform.localScale;
        // The full depth is one minus the pressed scale: a pressScale of 0.9 would give a Squash
        // of 0.1, compared to three decimals.
        var full = 1f - UiStyle.Current.pressScale;
        Assert.Equal(full, squash.Squash, 3);
        Assert.True(held.Y < rest.Y && held.X > rest.X, $"held at {held}, rest {rest}");

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(20, pointer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The release time in frames plus three to settle: 0.25 s would give 15 + 3 = 18.
        var frames = (int)(UiStyle.Current.releaseSeconds * 60f) + 3;
        pointer.Release();
        // The release is handled in this step, before the counter is read again, so the cost of
        // the click itself is not measured with the spring.
        host.Step(1, pointer);
        before = GC.GetAllocatedBytesForCurrentThread();
        var wobbled = false;
        for (var i = 0; i < frames; i++)
        {
            host.Step(1, pointer);
            // One frame taller than the rest is enough; the flag keeps it while later frames
            // settle, and no assertion runs inside the measured loop.
            wobbled |= button.transform.localScale.Y > rest.Y;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(wobbled, "the spring back passes the rest once");
        Assert.Equal(rest, button.transform.localScale);
        Assert.Equal(0f, squash.Squash);
    }

    /// <summary>
    /// Six frames are as many as the enabled button in the test above gets to reach its full depth,
    /// so a Squash of zero here does not come from stepping too little.
    /// </summary>
    [Fact]
    public void A_button_that_cannot_be_pressed_does_not_squash_or_tick()
    {
        using var host = AtLevel(out var pointer);
        pointer.Key(Key.Escape);
        host.Step(30, pointer);
        var button = SceneObject.FindObjectsOfType<Button>().Single(b => b.sceneObject.name == "quit");
        button.interactable = false;
        var audio = host.Runtime.GetService<AudioState>();
        audio.Clear();
        pointer.Press(((RectTransform)button.transform).GetWorldRect().center);
        host.Step(6, pointer);
        Assert.Equal(0f, button.GetComponent<PressSquash>()!.Squash);
        Assert.DoesNotContain(SoundCue.Press, Cues(audio));
    }

    /// <summary>
    /// Waits until both the play system and the wardrobe exist, then runs 40 more frames with the
    /// pointer attached. The caller owns the returned host and disposes it.
    /// </summary>
    private static GameHost AtLevel(out TestPointer pointer)
    {
        var host = new GameHost();
        host.Runtime.SetScreenSize(Width, Height);
        host.Start(new GameStartOptions { StartLevel = "Level_Party_03" });
        host.StepUntil(() => !PlaySystem.IsNull && WardrobeShop.Current is not null, limit: 120);
        pointer = new TestPointer();
        host.Step(40, pointer);
        return host;
    }

    /// <summary>
    /// Searches inactive objects too, since tests ask for the card before they open the panel.
    /// Single throws unless exactly one transition sits on an object of this name.
    /// </summary>
    private static SceneObject Card() =>
        SceneObject.FindObjectsOfType<ScreenTransition>(includeInactive: true).Single(t => t.sceneObject.name == "Card").sceneObject;

    /// <summary>
    /// Copies the recorded cues in order; with none recorded the list is empty. The list allocates,
    /// so call this outside a measured span.
    /// </summary>
    private static List<string> Cues(AudioState audio)
    {
        var cues = new List<string>();
        for (var i = 0; i < audio.Count; i++)
        {
            cues.Add(audio[i]);
        }

        return cues;
    }
}
