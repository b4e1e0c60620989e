/*
 * Gives each save test a private data folder, a started engine, a fixed clock and a log capture,
 * and undoes them on disposal. The constructor replaces the static clock and starts the runtime on
 * the new folder; Dispose stops the runtime, then restores the shared state and deletes the
 * folder. Tests must therefore hold it in a using and create it before any controller call. Its
 * helpers build paths, list files, filter log lines and print records for comparison.
 */
using Core;
using PhotoSystem.Scripts.Data;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Saving;

/// <summary>A running engine whose persistent data folder is a fresh temporary folder, removed afterwards.</summary>
internal sealed class SaveTestFolder : IDisposable
{
    /// <summary>Save tests share static state (the clock, the log sinks), so they run one at a time.</summary>
    public const string Collection = "Save files";

    public static readonly DateTimeOffset FixedNow = new(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);
    /// <summary>
    /// FixedNow written as yyyyMMddTHHmmssZ, which tests expect in the names of files moved aside.
    /// The two must change together.
    /// </summary>
    public const string FixedStamp = "20260304T050607Z";

    private readonly TimeProvider _previousClock;

    public SaveTestFolder()
    {
        // The random part keeps runs apart and also makes LogLines reliable, since it picks out
        // lines by this path.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "poseparty-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log = new LogCapture();
        _previousClock = QX_SavingSystem_SaveUtility.Clock;
        // Set before the runtime is built, so start-up code that asks for the time already gets
        // the fixed one.
        QX_SavingSystem_SaveUtility.Clock = new FixedClock(FixedNow);
        Runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new InMemorySceneSource().Add("Main", _ => { }),
            AssetsRoot = Path,
            PersistentDataPath = Path,
        });
        Runtime.Start();
    }

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why calls to that class are written with
    /// the full name.
    /// </summary>
    public string Path { get; }

    public Runtime Runtime { get; }

    public LogCapture Log { get; }

    public static string FixturePath(string fileName) =>
        System.IO.Path.Combine(AppContext.BaseDirectory, "Saving", "Fixtures", fileName);

    /// <summary>Log lines about this folder; other tests' lines are ignored.</summary>
    public string[] LogLines(LogLevel? level = null) =>
        Log.Entries.Where(e => (level is null || e.Level == level) && e.Message.Contains(Path, StringComparison.Ordinal))
            .Select(e => e.Message).ToArray();

    /// <summary>
    /// Only joins the names; the entry need not exist.
    /// </summary>
    public string FileOf(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Sorted by ordinal because the file system promises no order. Subfolders are not listed, only
    /// files.
    /// </summary>
    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // The runtime stops first, while its folder, clock and log sink are still in place.
        Runtime.Dispose();
        PoseParty.Engine.Log.RemoveSink(Log);
        // The clock is static, so leaving the fixed one behind would leak into later tests.
        QX_SavingSystem_SaveUtility.Clock = _previousClock;
        Directory.Delete(Path, recursive: true);
    }

    /// <summary>All fields of a record as text, so two records compare by value.</summary>
    public static string Fields(QX_SavingSystem_SaveData record) => record switch
    {
        QX_Coinsystem_CoinSaveData r => $"coins {r.coinAmount}",
        QX_GameManagement_GameSettingsSaveData r => $"version {(r.version is null ? "<none>" : "\"" + r.version + "\"")}",
        QX_ProgressionSystem_MainProgressionSaveData r => $"main {r.mainProgression}",
        QX_ProgressionSystem_CoreProgressionsSaveData r =>
            "cores {" + string.Join(", ", r.coreProgressions.Select(p => $"\"{p.Key}\": {p.Value}")) + "}",
        QX_Photo_TextureSaveData r =>
            $"photo {r.width}x{r.height} [{(r.rawTextureData is null ? "<none>" : string.Join(" ", r.rawTextureData))}]",
        _ => throw new ArgumentException("unknown record " + record.GetType()),
    };

    /// <summary>
    /// Overrides only the current time; timers and timestamps still come from the base
    /// TimeProvider.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
