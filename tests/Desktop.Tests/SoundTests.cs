/*
 * Checks the synthesised cues and music loops sample by sample, then runs the game itself to see
 * how a level behaves with and without a sound device. The synthesis tests call SoundSynth
 * directly and need no window. The two window runs go through GameProcess, choose the audio set-up
 * by environment variables and judge the run by its exit code and printed text. The temporary
 * folder holds the save data and the ALSA configuration of those runs.
 */
using PoseParty.Game.Sound;

namespace PoseParty.Desktop.Tests;

/// <summary>The synthesised sounds, and a real level played in the window on a machine without sound.</summary>
public sealed class SoundTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// One theory case per entry of SoundCue.All, so a cue added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Cues() => [.. SoundCue.All];

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_is_short_audible_and_starts_and_ends_quietly(string cue)
    {
        var samples = SoundSynth.Cue(cue);
        var seconds = samples.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.02f, 1.2f);
        // Widened to int first because Math.Abs throws on the short -32768; as an int it gives
        // 32768, which the range below rejects.
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 8, short.MaxValue);
        // No click at either end: the envelope starts and ends near silence.
        Assert.InRange(Math.Abs((int)samples[0]), 0, short.MaxValue / 50);
        // Integer division makes the limit 655 of 32767, about 2% of full scale.
        Assert.InRange(Math.Abs((int)samples[^1]), 0, short.MaxValue / 50);
    }

    [Fact]
    public void Each_stage_has_its_own_quiet_loop_that_joins_without_a_click()
    {
        var loops = SoundCue.MusicLoops.Select(SoundSynth.MusicLoop).ToArray();
        // Length plus the sample a third of the way in serves as a fingerprint: different
        // fingerprints prove different loops, without comparing whole arrays.
        Assert.Equal(loops.Length, loops.Select(l => l.Length + ":" + l[l.Length / 3]).Distinct().Count());
        foreach (var loop in loops)
        {
            Assert.InRange(loop.Length / (float)SoundSynth.SampleRate, 4f, 12f);
            var rms = Math.Sqrt(loop.Average(s => (double)s * s)) / short.MaxValue;
            Assert.InRange(rms, 0.01, 0.25);
            // When the loop repeats, its first sample follows its last, so this difference is the
            // jump heard at the seam.
            Assert.True(Math.Abs(loop[^1] - loop[0]) < short.MaxValue / 50, "the loop's seam is quiet");
        }
    }

    [Fact]
    public void The_music_is_wrapped_as_a_plain_pcm_wave_file()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue];
        var wav = SoundSynth.Wav(samples);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // A 44-byte header and four samples of two bytes each, 52 bytes in all.
        Assert.Equal(44 + 8, wav.Length);
        // The RIFF size leaves out its own first 8 bytes, so it is 44 here.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(SoundSynth.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // The third sample starts at 44 + 2 * 2 = 48; a negative one also shows that the sign
        // survives.
        Assert.Equal(-1000, BitConverter.ToInt16(wav, 48));
    }

    [DisplayFact]
    public void A_level_plays_in_the_window_without_an_audio_device_and_says_so_once()
    {
        var data = Path.Combine(_tmp.Path, "data");
        var (code, stdout, stderr) = GameProcess.Run(
            ["--autoplay", "1", "--frames", "900", "--assets-dir", GameProcess.AssetsDir, "--data-dir", data],
            new Dictionary<string, string?> { ["POSEPARTY_NO_AUDIO"] = "1" });
        var all = stdout + stderr;
        Assert.Equal(0, code);
        // Counted over both streams, so a message repeated on the other one fails too.
        Assert.Equal(1, all.Split('\n').Count(l => l.Contains("Sound is off", StringComparison.Ordinal)));
        Assert.Contains("Level Completed", all, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA", all, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void With_a_sound_device_playing_the_stage_loop_more_frames_of_a_level_allocate_not_one_byte_more()
    {
        // ALSA's null device: a real audio device for the window library that plays into nothing.
        var conf = _tmp.File("asound.conf", "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\n");
        // Plays the level for the given number of frames and returns the byte figure parsed from
        // the timing report. The data folder carries the frame count, so the second run does not
        // start from the first one's saves.
        long WholeFrameBytes(int frames)
        {
            var (code, stdout, stderr) = GameProcess.Run(
                ["--start-level", "Level_Party_05", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report-timing",
                 "--assets-dir", GameProcess.AssetsDir, "--data-dir", Path.Combine(_tmp.Path, "data" + frames)],
                new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = conf, ["POSEPARTY_NO_AUDIO"] = null });
            Assert.Equal(0, code);
            // Without this check, two runs that both fell back to silence could match and prove
            // nothing about audio.
            Assert.DoesNotContain("Sound is off", stdout + stderr, StringComparison.Ordinal);
            var m = System.Text.RegularExpressions.Regex.Match(stdout, @"whole frames \(game, drawing, audio\): (\d+)");
            Assert.True(m.Success, "whole-frame figure printed: " + stdout);
            return long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }

        // What the level allocates once after the warm-up shows in both runs; 240 more frames of music and drawing add nothing.
        Assert.Equal(WholeFrameBytes(240), WholeFrameBytes(480));
    }
}
