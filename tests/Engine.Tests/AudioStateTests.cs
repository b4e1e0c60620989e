/*
 * Covers the bounded cue queue and its tie to a runtime. The first test works on an AudioState
 * directly; the second goes through the static Audio calls, which act on the current runtime's
 * state.
 */
using PoseParty.Engine;

namespace PoseParty.Engine.Tests;

public sealed class AudioStateTests
{
    [Fact]
    public void The_queue_keeps_cues_in_order_drops_past_its_capacity_and_empties_on_clear()
    {
        var state = new AudioState();
        for (var i = 0; i < AudioState.Capacity; i++)
        {
            Assert.True(state.Enqueue(i % 2 == 0 ? "a" : "b"));
        }

        Assert.False(state.Enqueue("late"));
        Assert.Equal(AudioState.Capacity, state.Count);
        // The refused cue still counts as requested, though it does not enter the queue.
        Assert.Equal(AudioState.Capacity + 1, state.TotalRequested);
        Assert.Equal("a", state[0]);
        Assert.Equal("b", state[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => state[AudioState.Capacity]);

        state.Clear();
        Assert.Equal(0, state.Count);
        Assert.True(state.Enqueue("again"));
        Assert.Equal("again", state[0]);
    }

    [Fact]
    public void Each_runtime_has_its_own_audio_state_and_asking_for_a_cue_allocates_nothing()
    {
        using (new Runtime(new RuntimeOptions()))
        {
            // The first call happens before measuring, so one-time setup is not counted.
            Audio.Play("warm");
            Audio.Muted = true;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                Audio.Play("tap");
                // Clearing each round keeps the queue from reaching its capacity during the loop.
                Runtime.Current.GetService<AudioState>().Clear();
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        using (new Runtime(new RuntimeOptions()))
        {
            // The first runtime was left muted, so this would fail if the flag outlived it.
            Assert.False(Audio.Muted);
            Assert.Equal(0, Runtime.Current.GetService<AudioState>().Count);
        }
    }
}
