using System.Diagnostics;
using System.Globalization;
using Core;
using PhotoSystem.Scripts;
using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.Photos;

/// <summary>
/// Writes photo records on a worker thread, one after the other, so the frame that keeps a photo does not wait for
/// the encoder and the disk. Each finished save is logged on the main thread (the next <see cref="Report"/>); the
/// runtime's end waits for the saves still running, so no photo is lost when the game closes.
/// </summary>
public sealed class PhotoSaves : IDisposable
{
    private readonly List<Pending> _pending = [];
    private Task _last = Task.CompletedTask;

    /// <summary>Photos whose save has not been reported yet.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The runtime's photo saves.</summary>
    public static PhotoSaves Current => RunState<PhotoSaves>.Current;

    /// <summary>
    /// Starts writing the photo's pixels under the photo id. The worker copies them from the texture, which nothing
    /// writes once a photo is taken (the panel only shows it). renderMs and readBackMs are the main-thread times of
    /// the capture's two frames and pressFrameMs the whole frame of the press (0: not timed), for the log line.
    /// finished hears on the main thread, at the report, whether the photo was written.
    /// </summary>
    public void Start(string photoID, Texture2D photo, double renderMs, double readBackMs, double pressFrameMs = 0, Action<bool>? finished = null)
    {
        ArgumentNullException.ThrowIfNull(photo);
        // The worker has no runtime: the file is named here.
        var path = QX_Photo_PhotoSaveAndReload.FileOf(photoID);
        var pending = new Pending(photoID, renderMs, readBackMs, pressFrameMs) { Finished = finished };
        _last = _last.ContinueWith(
            _ =>
            {
                var watch = Stopwatch.StartNew();
                QX_SavingSystem_SaveUtility.SaveFileAt(path, QX_Photo_PhotoSaveAndReload.RecordOf(photo));
                pending.SaveMs = watch.Elapsed.TotalMilliseconds;
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
        pending.Task = _last;
        _pending.Add(pending);
    }

    /// <summary>Logs the saves that have finished (all of them, waiting, when wait is set). Main thread only.</summary>
    public void Report(bool wait)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!p.Task!.IsCompleted && !wait)
            {
                continue;
            }

            var written = false;
            try
            {
                p.Task.Wait();
                written = true;
                var press = p.PressFrameMs > 0 ? string.Create(CultureInfo.InvariantCulture, $"; the press's frame {p.PressFrameMs:F1} ms") : string.Empty;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Photo saved: {p.PhotoID} (capture {p.RenderMs + p.ReadBackMs:F1} ms: render {p.RenderMs:F1} ms, read-back {p.ReadBackMs:F1} ms on the next frame; save {p.SaveMs:F1} ms on a worker{press})"));
            }
            catch (AggregateException ex)
            {
                // The saving system has logged the file; a lost photo never stops the game.
                Log.Error($"The photo '{p.PhotoID}' was not saved: {ex.InnerException?.Message ?? ex.Message}");
                if (ex.InnerException is IOException or UnauthorizedAccessException)
                {
                    PoseParty.Game.UI.SaveNotice.Show(PoseParty.Game.UI.SaveNotice.CouldNotSave(ex.InnerException, " the photo"), again: false);
                }
            }

            _pending.RemoveAt(i);
            i--;
            p.Finished?.Invoke(written);
        }
    }

    /// <summary>Waits for the saves still running and logs them.</summary>
    public void Dispose() => Report(wait: true);

    private sealed class Pending(string photoID, double renderMs, double readBackMs, double pressFrameMs)
    {
        public double PressFrameMs { get; } = pressFrameMs;

        public string PhotoID { get; } = photoID;

        public double RenderMs { get; } = renderMs;

        public double ReadBackMs { get; } = readBackMs;

        public double SaveMs { get; set; }

        public Task? Task { get; set; }

        public Action<bool>? Finished { get; init; }
    }
}
