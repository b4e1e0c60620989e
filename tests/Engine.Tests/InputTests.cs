/*
 * Replays scripted mouse, touch and key events frame by frame and checks what game code reads from
 * Input. Run steps a World while InputProbe turns each frame's state into one string, so an
 * expected list has one entry per frame, starting at frame 1. Other tests read Input right after a
 * step, or check the script parser's errors and key name suggestions without a world.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public sealed class InputTests
{
    private sealed class InputProbe : Behaviour
    {
        public readonly List<string> Seen = [];

        /// <summary>
        /// The expected strings depend on this order of parts: down, held, up, P, touches,
        /// position. The position is added on each frame, so an idle frame still gives an entry.
        /// </summary>
        protected override void Update()
        {
            var parts = new List<string>();
            if (Input.GetMouseButtonDown(0))
            {
                parts.Add("down");
            }

            if (Input.GetMouseButton(0))
            {
                parts.Add("held");
            }

            if (Input.GetMouseButtonUp(0))
            {
                parts.Add("up");
            }

            if (Input.GetKeyDown(Key.P))
            {
                parts.Add("P");
            }

            for (var i = 0; i < Input.touchCount; i++)
            {
                parts.Add("touch:" + Input.GetTouch(i).phase);
            }

            parts.Add($"{Input.mousePosition.X},{Input.mousePosition.Y}");
            Seen.Add(string.Join(" ", parts));
        }
    }

    /// <summary>
    /// The probe is added before stepping, so that entry 0 of the result is frame 1.
    /// </summary>
    private static List<string> Run(ScriptedInputSource script, int frames)
    {
        using var w = new World();
        var probe = World.Make("p").AddComponent<InputProbe>();
        w.Step(frames, input: script);
        return probe.Seen;
    }

    [Fact]
    public void Press_move_release_over_frames()
    {
        // Frame 4 has no event, so the touch turns Stationary while the button stays held. The
        // release carries its own position, which is why frame 5 shows 30,40, and that position
        // remains on frame 6 after the touch is gone.
        var script = new ScriptedInputSource { EmulateTouch = true }
            .Press(2, new Vector2(10, 20))
            .Move(3, new Vector2(15, 20))
            .Release(5, new Vector2(30, 40));
        Assert.Equal(
        [
            "0,0",
            "down held touch:Began 10,20",
            "held touch:Moved 15,20",
            "held touch:Stationary 15,20",
            "up touch:Ended 30,40",
            "30,40",
        ], Run(script, 6));
    }

    [Fact]
    public void A_press_and_a_release_in_one_frame_are_both_seen()
    {
        // The release gives no position and keeps 5,5. Touch emulation is off here, so no touch
        // part appears.
        var script = new ScriptedInputSource()
            .Press(1, new Vector2(5, 5))
            .Release(1)
            .KeyDown(2, Key.P)
            .KeyUp(2, Key.P);
        Assert.Equal(["down held up 5,5", "P 5,5", "5,5"], Run(script, 3));
    }

    [Fact]
    public void An_emulated_touch_pressed_and_lifted_in_one_frame_ends_on_the_next()
    {
        // A touch has one phase per frame, so Began takes frame 1 and Ended waits for frame 2,
        // while the mouse shows both edges at once in frame 1.
        var script = new ScriptedInputSource { EmulateTouch = true }
            .Press(1, new Vector2(5, 5))
            .Release(1);
        Assert.Equal(["down held up touch:Began 5,5", "touch:Ended 5,5", "5,5"], Run(script, 3));
    }

    [Fact]
    public void Events_added_out_of_order_replay_by_frame()
    {
        // The release is added first but belongs to the later frame; replay has to go by frame
        // number, not by order of adding.
        var script = new ScriptedInputSource()
            .Release(3, new Vector2(1, 1))
            .Press(2, new Vector2(1, 1));
        Assert.Equal(["0,0", "down held 1,1", "up 1,1"], Run(script, 3));
        Assert.True(script.IsFinished);
        Assert.Equal(3, script.LastFrame);
    }

    [Fact]
    public void Held_state_stays_and_edges_last_one_frame()
    {
        using var w = new World();
        var script = new ScriptedInputSource().KeyDown(1, Key.Space).KeyUp(3, Key.Space);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (var i = 0; i < 4; i++)
        {
            w.Step(input: script);
            // Input still holds the state of the step just run, so it can be read outside an
            // Update. The first pass of the loop is frame 1.
            seen.Add((Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        }

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void A_parsed_script_replays_like_the_built_one_with_y_from_the_top()
    {
        // The screen is 960 pixels high: 200 from the top is 760 from the bottom, where the engine counts.
        const string text = """
            # a tap and a key
            2 press 100 200
            3 move 110.5 200
            4 release
            6 key F2   # down, then up next frame
            """;
        var script = ScriptedInputSource.Parse(text, "tap.txt");
        // The release has no coordinates and keeps the last ones. F2 leaves no trace in the
        // strings because the probe watches only P.
        Assert.Equal(["0,0", "down held 100,760", "held 110.5,760", "up 110.5,760", "110.5,760", "110.5,760"], Run(script, 6));
        // The single key action on frame 6 becomes a down on 6 and an up on 7, so the script ends
        // one frame after its last line.
        Assert.Equal(7, script.LastFrame);
    }

    [Theory]
    [InlineData("1 press 1 2\nx press 1 2", 2, "frame number")]
    [InlineData("0 press 1 2", 1, "frame number")]
    [InlineData("1 press 1", 1, "two numbers")]
    [InlineData("1 move a b", 1, "two numbers")]
    [InlineData("# c\n\n3 jump", 3, "unknown action 'jump'")]
    [InlineData("1 key", 1, "key name")]
    [InlineData("1 keydown NotAKey", 1, "key name")]
    [InlineData("5", 1, "FRAME ACTION")]
    public void A_bad_script_names_the_file_and_line(string text, int line, string what)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInputSource.Parse(text, "play.script"));
        Assert.StartsWith($"play.script, line {line}:", e.Message, StringComparison.Ordinal);
        Assert.Contains(what, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_snapshot_guards_its_indexes()
    {
        using var w = new World();
        w.Step();
        // With no touches index 0 is already out of range and throws, whereas an unknown mouse
        // button simply reads as not held.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        Assert.False(Input.GetMouseButton(7));
        Assert.False(Input.anyKeyDown);
    }
}

/// <summary>A mistyped key name in a script gets the name it most likely meant, or none when nothing is close.</summary>
public sealed class KeyNameSuggestionTests
{
    /// <summary>
    /// Case is ignored, so f13 finds F1. Closeness goes by spelling and not by meaning: Return gets
    /// no suggestion, although Enter is a key name.
    /// </summary>
    [Theory]
    [InlineData("Esc", "Escape")]
    [InlineData("escpae", "Escape")]
    [InlineData("Spcae", "Space")]
    [InlineData("Entr", "Enter")]
    [InlineData("LeftArow", "LeftArrow")]
    [InlineData("f13", "F1")]
    [InlineData("Xyzzy", null)]
    [InlineData("Return", null)]
    public void The_nearest_key_name_is_suggested(string typed, string? expected) =>
        Assert.Equal(expected, PoseParty.Engine.ScriptedInputSource.NearestKeyName(typed));
}
