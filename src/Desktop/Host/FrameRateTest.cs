using System.Globalization;
using System.Text;
using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>
/// The --frame-rate-test run: puts the frame-rate tester into the game and records, for each target frame rate it
/// sets, how many frames the window really presented in how long. Prints one line per phase at exit.
/// </summary>
internal sealed class FrameRateTest
{
    private readonly List<(int Target, int Frames, double Seconds)> _phases = [];
    private int _target = int.MinValue;
    private int _frames;
    private double _seconds;

    /// <summary>Counts one presented frame of the given length under the current target.</summary>
    public void Add(int target, double seconds)
    {
        if (target != _target)
        {
            Flush();
            _target = target;
        }

        _frames++;
        _seconds += seconds;
    }

    public string Report()
    {
        Flush();
        var text = new StringBuilder();
        foreach (var (target, frames, seconds) in _phases)
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"frame-rate test: target {target} fps, measured {frames / Math.Max(seconds, 1e-9):F1} fps over {seconds:F2} s ({frames} frames)"));
        }

        return text.ToString();
    }

    private void Flush()
    {
        if (_frames > 0 && _target != int.MinValue)
        {
            _phases.Add((_target, _frames, _seconds));
        }

        _frames = 0;
        _seconds = 0;
    }
}
