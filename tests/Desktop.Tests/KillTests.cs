/*
 * Stresses the save layer by killing a real child process in mid-run and examining the files it
 * leaves. Each round starts the game on the same data folder, kills it after a random delay,
 * decodes the records, lets a short run finish an interrupted save, and then compares the stored
 * progression with the last value reported on standard error. The stored value is carried into the
 * next round as a lower bound, so the rounds must run in order on one folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Core;
using Xunit.Abstractions;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// Kills a self-playing headless run at random moments, again and again on one data folder: every record stays
/// decodable and the saved progression is never behind what the run last reported saved. The suite makes a few
/// kills; POSEPARTY_KILL_RUNS sets another count (100 for the full check).
/// </summary>
public sealed partial class KillTests(ITestOutputHelper output)
{
    private const int SuiteKills = 6;

    [Fact]
    public void Kills_at_random_moments_leave_every_record_decodable_and_the_progression_never_behind()
    {
        // NumberStyles.None accepts digits only, so a sign, a space, zero or an unset variable
        // falls back to the suite's own count.
        var kills = int.TryParse(Environment.GetEnvironmentVariable("POSEPARTY_KILL_RUNS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : SuiteKills;
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        // The fixed seed repeats the delays from run to run, though the exact point each kill hits
        // still depends on the machine.
        var random = new Random(1234);
        var saved = 0;
        var reportedTotal = 0;
        var maxDrift = 0;
        var interrupted = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < kills; i++)
        {
            var (reported, stderr) = RunAndKill(data, random.Next(150, 1500));
            // A run killed before its first save reports 0, which would make the difference
            // negative, so it counts as none. With 5 saved before and 8 reported now, 3 are added.
            reportedTotal += Math.Max(0, reported - saved);
            var records = Directory.GetFiles(data, "*.save");
            foreach (var file in records)
            {
                // Inspect has to decode the file as the kill left it, before any new start could
                // repair it.
                var record = QX_SavingSystem_SaveUtility.Inspect(file);
                Assert.NotNull(record);
            }

            Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
            if (File.Exists(Path.Combine(data, "Core.QX_ProgressionSystem_MainProgressionSaveData.save.pending")))
            {
                // The kill fell inside a progression save; the next start finishes it, as a player's next start would.
                Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data]).Code);
                interrupted++;
            }

            // Read only after the pending save has been finished, because until then the main
            // record may still hold the older value.
            var main = ReadMain(data);
            // The file may be ahead of the report, since a kill can fall between the write and the
            // line that announces it, but it must not be behind.
            Assert.True(main >= reported, $"kill {i + 1}: the saved main progression {main} is behind the reported {reported}\n{stderr}");
            Assert.True(main >= saved, $"kill {i + 1}: the saved main progression went back from {saved} to {main}");
            maxDrift = Math.Max(maxDrift, Math.Abs(CoreTotal(data) - main));
            Assert.True(CoreTotal(data) == main, $"kill {i + 1}: the core counters add up to {CoreTotal(data)}, the main progression is {main}; files: {string.Join(", ", Directory.GetFileSystemEntries(data).Select(Path.GetFileName))}\n{stderr}");
            saved = main;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kills} kills in {watch.Elapsed.TotalSeconds:F1} s: main progression {saved}, {reportedTotal} levels reported saved, {interrupted} kills inside a progression save (finished by the next start), core counters apart from the main by at most {maxDrift}"));
        // Guards against an empty pass: if each kill came before the first save, the comparisons
        // above would hold with zeros throughout.
        Assert.True(saved > 0, "the runs made progress between kills");
    }

    private static (int Reported, string Stderr) RunAndKill(string data, int afterMs)
    {
        using var process = DataFolderTests.Start(["--headless", "--autoplay", "100000", "--data-dir", data]);
        var reported = 0;
        var lines = new System.Text.StringBuilder();
        // A separate thread empties standard error while this one sleeps, so the child cannot
        // block on a full pipe. It keeps the text for failure messages and the last progression
        // number seen.
        var reader = new Thread(() =>
        {
            while (process.StandardError.ReadLine() is { } line)
            {
                lock (lines)
                {
                    lines.AppendLine(line);
                    if (Saved().Match(line) is { Success: true } m)
                    {
                        reported = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    }
                }
            }
        }) { IsBackground = true };
        reader.Start();
        // Nothing reads standard output here, so its pipe is closed; left open and unread, it
        // could fill up and stall the run.
        process.StandardOutput.Close();
        Thread.Sleep(afterMs);
        if (!process.HasExited)
        {
            // The process gets no chance to finish a write or clean up, which is the situation
            // under test.
            process.Kill();
        }

        process.WaitForExit();
        // Lines written just before the kill can still be in the pipe, so the reader gets time to
        // reach the end. The wait is limited, hence the lock around the shared values below.
        reader.Join(TimeSpan.FromSeconds(10));
        lock (lines)
        {
            return (reported, lines.ToString());
        }
    }

    private static int ReadMain(string data)
    {
        var path = Path.Combine(data, "Core.QX_ProgressionSystem_MainProgressionSaveData.save");
        // A kill before the first save leaves no record, which counts as progression 0.
        return File.Exists(path) ? ((QX_ProgressionSystem_MainProgressionSaveData)QX_SavingSystem_SaveUtility.Inspect(path)).mainProgression : 0;
    }

    private static int CoreTotal(string data)
    {
        var path = Path.Combine(data, "Core.QX_ProgressionSystem_CoreProgressionsSaveData.save");
        // Adds up the counters of the separate cores; the test expects this sum to equal the main
        // progression.
        return File.Exists(path) ? ((QX_ProgressionSystem_CoreProgressionsSaveData)QX_SavingSystem_SaveUtility.Inspect(path)).coreProgressions.Values.Sum() : 0;
    }

    /// <summary>
    /// The group captures the number alone: "Progression saved: main 12" gives 12.
    /// </summary>
    [GeneratedRegex(@"Progression saved: main (\d+)")]
    private static partial Regex Saved();
}
