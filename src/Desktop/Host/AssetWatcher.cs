using System.Collections.Concurrent;
using System.Numerics;
using Core.Events.LevelEvents;
using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>
/// The --watch option: when a scene, template or data file under the assets folder is saved, the running game checks it
/// and rebuilds the level from the files; a broken file leaves the level as it was and its problem (file, JSON path,
/// what was expected) stays on screen until the file is fixed.
/// </summary>
public sealed class AssetWatcher : IDisposable
{
    /// <summary>Saves come in bursts (editors write, rename, touch): wait this long after the last one.</summary>
    private const float QuietSeconds = 0.3f;

    /// <summary>Far above any designer's file: a larger one is refused unread, so checking it never holds its size in memory.</summary>
    public const long MaxCheckedBytes = 16L * 1024 * 1024;

    private readonly FileSystemWatcher _watcher;
    private readonly ConcurrentQueue<string> _changed = new();
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly TextWriter _output;
    private float _quiet;
    private SceneObject? _banner;
    private Text? _bannerText;

    public AssetWatcher(string assetsDir, TextWriter output)
    {
        _output = output;
        _watcher = new FileSystemWatcher(assetsDir)
        {
            IncludeSubdirectories = true,
            Filter = "*.json",
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        _watcher.Changed += OnChanged;
        _watcher.Created += OnChanged;
        _watcher.Deleted += OnChanged;
        _watcher.Renamed += (_, e) => _changed.Enqueue(e.FullPath);
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>The problem shown on screen, or null while every changed file is fine.</summary>
    public string? Problem { get; private set; }

    /// <summary>Times a level was rebuilt after a save.</summary>
    public int Reloads { get; private set; }

    private void OnChanged(object sender, FileSystemEventArgs e) => _changed.Enqueue(e.FullPath);

    /// <summary>Called once a frame on the game's thread with the frame's real time.</summary>
    public void Poll(float realDelta)
    {
        while (_changed.TryDequeue(out var file))
        {
            _pending.Add(file);
            _quiet = 0f;
        }

        if (_pending.Count == 0)
        {
            return;
        }

        _quiet += realDelta;
        if (_quiet < QuietSeconds)
        {
            return;
        }

        var files = _pending.ToArray();
        _pending.Clear();
        Check(files);
    }

    /// <summary>Checks the saved files and, when all are fine, rebuilds the level from the files.</summary>
    public void Check(IReadOnlyList<string> files)
    {
        foreach (var file in files)
        {
            // Checked once the saves have settled: an editor's write-and-rename has put the file back by then.
            if (Directory.Exists(file))
            {
                Show($"{file}: is a folder now, not a data file; the level stays as it was until the file is back.");
                return;
            }

            if (!File.Exists(file))
            {
                Show($"{file}: the file was deleted; the level stays as it was until it is back.");
                return;
            }

            if (new FileInfo(file).Length is var size && size > MaxCheckedBytes)
            {
                Show($"{file}: is {size / (1024 * 1024)} MB, larger than a data file may be ({MaxCheckedBytes / (1024 * 1024)} MB); it was not read and the level stays as it was.");
                return;
            }

            try
            {
                DataFileCheck.Check(file);
            }
            catch (DataFormatException e)
            {
                Show(e.Message);
                return;
            }
            catch (IOException)
            {
                // Still being written: look again at the next save event or in a moment.
                _pending.Add(file);
                return;
            }
        }

        foreach (var file in files)
        {
            DataFileCheck.Forget(file);
        }

        Show(null);
        Reloads++;
        var names = string.Join(", ", files.Select(Path.GetFileName));
        Log.Info($"watch: {names} changed, rebuilding the level");
        _output.WriteLine($"watch: {names} changed, rebuilding the level");
        QX_Events_Level_LoadCurrentProgressionEvent.Send();
    }

    private void Show(string? problem)
    {
        Problem = problem;
        if (problem is null)
        {
            _banner?.SetActive(false);
            return;
        }

        Log.Warning("watch: " + problem);
        EnsureBanner();
        _bannerText!.text = "Not reloaded: " + problem + "\nFix the file and save it again.";
        _banner!.SetActive(true);
    }

    /// <summary>A red plate across the top of the screen, above every other canvas, kept across level loads.</summary>
    private void EnsureBanner()
    {
        if (_banner.Exists())
        {
            return;
        }

        _banner = new SceneObject("WatchProblem");
        _banner.AddComponent<RectTransform>();
        _banner.AddComponent<Canvas>().sortingOrder = 32000;
        var plate = new SceneObject("Plate", _banner.transform);
        var rect = plate.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, 150f);
        plate.AddComponent<Image>().color = new Color(0.55f, 0.05f, 0.12f, 0.94f);
        var label = new SceneObject("Message", plate.transform);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.sizeDelta = new Vector2(-24f, -20f);
        _bannerText = label.AddComponent<Text>();
        _bannerText.fontSize = 16;
        _bannerText.color = Color.white;
        _bannerText.alignment = TextAnchor.UpperLeft;
        _bannerText.raycastTarget = false;
        Scenes.KeepAlive(_banner);
    }

    public void Dispose() => _watcher.Dispose();
}
