/*
 * Checks how FrameTiming splits frame times by the screen on top. Played feeds it the warm-up
 * frames and then each stretch in order, and the tests compare the text of ByScreen, which leaves
 * the warm-up out.
 */
namespace PoseParty.Desktop.Tests;

public sealed class FrameTimingTests
{
    private const int Warmup = 30;

    private static FrameTiming Played(params (int Frames, double Ms, string? Screen)[] stretches)
    {
        var timing = new FrameTiming();
        for (var i = 0; i < Warmup; i++)
        {
            timing.Add(500, 0, 0, 0, 0, 0, 0, 0, "Warm-up screen");
        }

        foreach (var (frames, ms, screen) in stretches)
        {
            for (var i = 0; i < frames; i++)
            {
                // Titles from data are not always the same string instance; the split goes by their text.
                timing.Add(ms + i % 3, 0, 0, 0, 0, 0, 0, 0, screen is null ? null : new string(screen));
            }
        }

        return timing;
    }

    [Fact]
    public void Frames_split_by_the_screen_on_top_in_the_order_they_were_played()
    {
        // The stretches without a screen join into 60 + 30 = 90 frames. Adding i % 3 gives 10, 11
        // and 12 ms thirty times each, hence median 11 and p95 12.
        var timing = Played((60, 10, null), (40, 20, "End panel"), (30, 10, null), (20, 30, "Pause"), (10, 20, "End panel"));

        Assert.Equal("frame ms by top screen: none 90 frames median 11.00 p95 12.00; End panel 50 frames median 21.00 p95 22.00; " +
            "Pause 20 frames median 31.00 p95 32.00", timing.ByScreen());
    }

    [Fact]
    public void The_split_survives_the_summary_sorting_the_frame_times()
    {
        var timing = Played((50, 10, null), (50, 40, "Level map"));
        // Sorting all times in place would push the thirty 500 ms warm-up frames to the end and
        // slide the others away from their screens.
        timing.Summary(130);

        Assert.Contains("none 50 frames median 11.00", timing.ByScreen());
        Assert.Contains("Level map 50 frames median 41.00", timing.ByScreen());
    }

    [Fact]
    public void A_run_with_no_screen_open_or_only_warm_up_has_no_split()
    {
        Assert.Equal(string.Empty, Played((100, 10, null)).ByScreen());
        Assert.Equal(string.Empty, Played().ByScreen());
    }
}
