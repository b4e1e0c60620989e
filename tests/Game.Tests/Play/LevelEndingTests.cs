/*
 * Ends a level through LevelEnding and checks what is sent at the verdict and what the taps
 * afterwards set off. The test subscribes to the progression, load and screen events and collects
 * them in one list, so their order counts too. The small GoOn behaviour owns the ending and asks
 * it for a tap in each Update.
 */
using System.Numerics;
using Core;
using Core.Events.LevelEvents;
using Core.Events.ProgressionEvents;
using Core.Events.UIEvents;
using PoseParty.Engine;
using PoseParty.Game.Play;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.Play;

/// <summary>The one way a pose or runway level ends: verdict, progression once, end screen, one tap that goes on.</summary>
public sealed class LevelEndingTests
{
    public static TheoryData<bool, string[], string[]> Endings() => new()
    {
        // A win counts at once; the taps only load (the progression is not sent again).
        { true, ["Analytics: game finished, success True", "progression", "screen(LevelEndWin)"], ["load"] },
        // A loss loads the same level again and never advances.
        { false, ["Analytics: game finished, success False", "screen(LevelEndFail)"], ["load"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_level_ends_once_and_two_taps_go_on_once(bool won, string[] atTheVerdict, string[] afterTheTaps)
    {
        using var rt = new FoundationRuntime();
        var heard = new List<string>();
        Action progression = () => heard.Add("progression");
        Action load = () => heard.Add("load");
        Action<ScreenCode> screen = code => heard.Add($"screen({code})");
        QX_Events_Progression_ProgressionEvent.Subscribe(progression);
        QX_Events_Level_LoadCurrentProgressionEvent.Subscribe(load);
        QX_Events_UI_SetScreenEvent.Subscribe(screen);
        // Clears away the start-up lines so that the log checks below see only the verdict.
        rt.Log.Clear();
        var goer = new SceneObject("Level").AddComponent<GoOn>();

        if (won)
        {
            goer.Ending.Win();
        }
        else
        {
            goer.Ending.Lose();
        }

        // The analytics entry is left out because it is a log line, not an event; it is looked up
        // in the log next. No frame has been stepped, so the verdict's events are sent at once.
        Assert.Equal(atTheVerdict.Where(e => !e.StartsWith("Analytics", StringComparison.Ordinal)), heard);
        Assert.Contains(rt.Log.Entries, e => e.Message.StartsWith(atTheVerdict[0], StringComparison.Ordinal));
        Assert.True(rt.Log.Contains(won ? "Level Completed" : "Level Failed"));

        heard.Clear();
        // Both taps fall within the 8 frames stepped. The second, in frame 4, must not load again.
        var taps = new ScriptedInputSource().Tap(1, new Vector2(100f, 100f)).Tap(4, new Vector2(100f, 100f));
        for (var i = 0; i < 8; i++)
        {
            rt.Runtime.Step(1f / 60f, taps);
        }

        Assert.Equal(afterTheTaps, heard);
        Assert.True(goer.Loading);
    }

    private sealed class GoOn : Behaviour
    {
        /// <summary>
        /// Handed over by reference and kept between frames, so a later tap can see that loading
        /// has begun.
        /// </summary>
        private bool _loading;

        public LevelEnding Ending { get; } = new();

        public bool Loading => _loading;

        protected override void Update() => Ending.TapToGoOn(ref _loading);
    }
}
