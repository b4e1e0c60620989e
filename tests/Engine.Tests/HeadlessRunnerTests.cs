/*
 * Checks the loop that runs a game without a window. HeadlessRunner.Run steps the runtime for a
 * given number of frames at a fixed delta, passes it an optional input source, and returns how
 * many frames ran. It stops early once the game asks to quit.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public sealed class HeadlessRunnerTests
{
    /// <summary>
    /// The frame is static so that a test can set it before the component exists.
    /// </summary>
    private sealed class QuitAt : Behaviour
    {
        public static int Frame;

        protected override void Update()
        {
            if (Time.frameCount == Frame)
            {
                Application.Quit();
            }
        }
    }

    private sealed class Clicks : Behaviour
    {
        public int Count;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                Count++;
            }
        }
    }

    [Fact]
    public void Runs_the_frames_at_the_fixed_delta()
    {
        // The runtime is handed over unstarted, so Run has to start it. Without a delta it uses
        // 1/60 s: 90 frames make 1.5 s.
        using var w = new World(start: false);
        var ran = HeadlessRunner.Run(w.Runtime, 90);
        Assert.Equal(90, ran);
        Assert.Equal(90, Time.frameCount);
        Assert.Equal(1.5f, Time.time, 3);
        Assert.Equal(1f / 60f, Time.deltaTime, 6);
    }

    [Fact]
    public void Stops_after_the_frame_that_asked_to_quit()
    {
        using var w = new World();
        QuitAt.Frame = 7;
        World.Make("q").AddComponent<QuitAt>();
        // Frames count from 1 and the one that quits is finished and counted, hence 7.
        Assert.Equal(7, HeadlessRunner.Run(w.Runtime, 100, 0.1f));
        Assert.True(w.Runtime.QuitRequested);
        // The request stays set, so another run does no frames at all.
        Assert.Equal(0, HeadlessRunner.Run(w.Runtime, 100));
    }

    [Fact]
    public void Feeds_the_input_source_every_frame()
    {
        using var w = new World();
        var clicks = World.Make("c").AddComponent<Clicks>();
        // The taps at frames 3 and 10 fall within the 20 frames that run; the one at 50 does not.
        var script = new ScriptedInputSource().Tap(3, Vector2.One).Tap(10, Vector2.One).Tap(50, Vector2.One);
        Assert.Equal(20, HeadlessRunner.Run(w.Runtime, 20, input: script));
        Assert.Equal(2, clicks.Count);
        Assert.Equal(20, script.Frame);
    }

    /// <summary>
    /// Bad values throw here, unlike a World step, which treats a negative or NaN delta as zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 0.1f)]
    [InlineData(1, -0.1f)]
    [InlineData(1, float.NaN)]
    public void Rejects_bad_arguments(int frames, float delta)
    {
        using var w = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => HeadlessRunner.Run(w.Runtime, frames, delta));
    }
}
