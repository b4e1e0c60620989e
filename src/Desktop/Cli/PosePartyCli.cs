/*
 * Turns the program's arguments into one command and its exit code. The constructor finishes the
 * options' parsers and validators and builds the command tree; Invoke then parses, prints parse
 * errors itself, or runs the handler that Build attached to the chosen command. Handlers read
 * their values from the ParseResult, resolve the data or assets folder, check it and hand the work
 * to other classes. The option objects are also the keys for reading values, so the tree and the
 * handlers must share the same instances. Commands that change the saves check more about the
 * folder than those that only read it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>The `poseparty` command line: options of the play run, and the saves and validate commands.</summary>
public sealed class PosePartyCli
{
    /// <summary>The most levels one --autoplay run plays.</summary>
    public const int MaxAutoplayLevels = 100_000;

    private readonly CliServices _services;

    /// <summary>
    /// Recursive lets the option stand after a subcommand too, as in `saves show --data-dir DIR`,
    /// although Build adds it only to the root.
    /// </summary>
    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Folder of the save files (default: $POSEPARTY_DATA_DIR, else the user's local data folder + /PoseParty). " +
            "One running game per folder. A folder the game cannot write to is reported with its path and the run exits with 1.",
        HelpName = "DIR",
        Recursive = true,
    };

    private readonly Option<string> _assetsDir = new("--assets-dir")
    {
        Description = "The designers' data folder (Scenes/, Resources/, Templates/, Fonts/).",
        HelpName = "DIR",
        Recursive = true,
        Hidden = true,
    };

    private readonly Option<string> _startLevel = new("--start-level") { Description = "Play this level; the saved progression changes only when it is won.", HelpName = "NAME" };
    private readonly Option<string> _startCore = new("--start-core") { Description = "Start in this core (level set).", HelpName = "NAME" };

    /// <summary>
    /// The default comes from the factory, so Play can read a size without asking whether the
    /// option was given.
    /// </summary>
    private readonly Option<WindowSize> _size = new("--size")
    {
        Description = "Window size in pixels.",
        HelpName = "WxH",
        DefaultValueFactory = _ => WindowSize.Default,
        CustomParser = ParseSize,
    };

    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start in full screen." };
    private readonly Option<string> _script = new("--script")
    {
        Description = $"Scripted input: one event a line (\"FRAME press X Y\", \"FRAME key P\"...), X and Y in window pixels from the top-left; frames 1 to {ScriptedInputSource.MaxFrame}, files up to {ScriptedInputSource.MaxScriptBytes / (1024 * 1024)} MB.",
        HelpName = "FILE",
    };
    /// <summary>
    /// Nullable, so that null means "not given"; the constructor attaches the parser that enforces
    /// the range.
    /// </summary>
    private readonly Option<int?> _autoplay = new("--autoplay") { Description = $"The game plays N levels by itself (1 to {MaxAutoplayLevels}).", HelpName = "N" };
    private readonly Option<int?> _frames = new("--frames")
    {
        Description = $"Stop after N frames (1 to {ScriptedInputSource.MaxFrame}). Runs with --frames or --script step 1/60 s a frame, so they show the same frames on any machine.",
        HelpName = "N",
    };
    private readonly Option<string> _screenshot = new("--screenshot") { Description = "Save a PNG of the last frame (the frame given by --frames).", HelpName = "PATH" };
    private readonly Option<int[]> _screenshotFrames = new("--screenshot-frames")
    {
        Description = "Also save a PNG at each of these frames (comma-separated), named like --screenshot with -FRAME added.",
        HelpName = "N,N,...",
        Hidden = true,
        CustomParser = ParseFrames,
    };

    private readonly Option<bool> _watch = new("--watch") { Description = "Rebuild the level in the window when a scene or data file is saved; a broken file's problem shows on screen." };
    private readonly Option<bool> _headless = new("--headless") { Description = "Run the game without a window." };
    private readonly Option<string> _builtInScene = new("--builtin-scene") { Hidden = true, HelpName = "NAME" };
    private readonly Option<bool> _reportTiming = new("--report-timing")
    {
        Description = "At exit print the start-up time and per-frame figures (median and 95th percentile frame time, draw calls, vertices); frames step a fixed 1/60 s and are not capped.",
    };

    private readonly Option<AntiAliasing> _antiAliasing = new("--anti-aliasing")
    {
        Description = "Edge smoothing: fxaa (a post-process pass, the default), msaa (4x multisampling) or off.",
        HelpName = "fxaa|msaa|off",
        DefaultValueFactory = _ => AntiAliasing.Fxaa,
    };

    private readonly Option<bool> _unbatched = new("--unbatched") { Hidden = true };
    private readonly Option<bool> _noShadows = new("--no-shadows") { Hidden = true };
    private readonly Option<bool> _mute = new("--mute") { Description = "Play without sound this run (M or the speaker button toggles sound; that choice is remembered)." };
    private readonly Option<bool> _frameRateTest = new("--frame-rate-test")
    {
        Description = "Development: switch the frame cap between random high (150-300) and low (15-60) targets every 2 s and print the frame rate reached at each (use with --frames).",
    };

    private readonly Argument<string> _exportDir = new("DIR") { Description = "Folder for the PNG files (created when missing)." };

    private readonly Option<bool> _yes = new("--yes", "-y") { Description = "Do not ask before deleting." };
    private readonly Option<bool> _backups = new("--backups") { Description = "Also delete the backups of old saves (kept otherwise)." };
    private readonly Option<bool> _full = new("--full") { Description = "Print long byte fields (a photo's pixels) whole instead of their size." };
    private readonly Argument<string> _backupName = new("NAME") { Description = "The backup folder to move back (as `saves show` lists it)." };

    public PosePartyCli(CliServices services)
    {
        // Set before Build runs, because Build passes the services' output on to the version
        // option.
        _services = services;
        PositiveOnly(_autoplay, MaxAutoplayLevels);
        PositiveOnly(_frames, ScriptedInputSource.MaxFrame);
        // DataFolder.Resolve treats a blank value as not given. Without this check `--data-dir
        // ""`, for example from an unset shell variable, would quietly act on the environment's or
        // the user's default folder, and `saves reset` would delete there.
        _dataDir.Validators.Add(static r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            {
                r.AddError("--data-dir: expected a folder, got an empty value.");
            }
        });
        // Any other name becomes a parse error, so it ends in exit code 2 before a folder is
        // touched.
        _builtInScene.AcceptOnlyFromAmong([.. BuiltInScenes.Names]);
        Root = Build();
    }

    public RootCommand Root { get; }

    /// <summary>Parses and runs; returns the process exit code (0 ok, 1 failure, 2 usage).</summary>
    public static int Run(string[] args, CliServices services) => new PosePartyCli(services).Invoke(args);

    /// <summary>
    /// Parse errors give 2; otherwise the code is what the chosen handler returns, or 1 when it
    /// throws.
    /// </summary>
    public int Invoke(string[] args)
    {
        var parse = Root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            // A command line with several mistakes gets a line for each of them, not just the
            // first.
            foreach (var e in parse.Errors)
            {
                _services.Error.WriteLine("poseparty: " + e.Message);
            }

            _services.Error.WriteLine("Try 'poseparty --help' for the options.");
            return ExitCodes.Usage;
        }

        try
        {
            // The library's own exception handler is turned off so that exceptions reach the catch
            // below, which prints one line in the program's usual form instead of a stack trace.
            return parse.Invoke(new InvocationConfiguration
            {
                Output = _services.Output,
                Error = _services.Error,
                EnableDefaultExceptionHandler = false,
            });
        }
        catch (Exception e)
        {
            _services.Error.WriteLine("poseparty: " + e.Message);
            return ExitCodes.Failure;
        }
    }

    private RootCommand Build()
    {
        var root = new RootCommand("PoseParty: drag the handles onto the markers, press Perform, watch the show.");
        // A new play option needs an entry here to be recognised and a line in Play to have an
        // effect.
        foreach (var o in new Option[] { _dataDir, _assetsDir, _startLevel, _startCore, _size, _fullscreen, _script, _autoplay, _frames, _screenshot, _screenshotFrames, _watch, _headless, _builtInScene, _reportTiming, _antiAliasing, _unbatched, _noShadows, _mute, _frameRateTest })
        {
            root.Options.Add(o);
        }

        root.SetAction(Play);
        // Must follow the root's creation: it looks through the root's options for the version
        // option that RootCommand brings along and replaces that option's action.
        BuildVersion.Attach(root, _services.Output);

        // The group has no action of its own; its subcommands do the work.
        var saves = new Command("saves", "Look at or delete the save files of the data folder.");
        var show = new Command("show", "Print every record of the data folder and its backups of old saves as JSON.");
        show.Options.Add(_full);
        show.SetAction(ShowSaves);
        var reset = new Command("reset", "Delete the save files of the data folder (backups of old saves stay unless --backups).");
        reset.Options.Add(_yes);
        reset.Options.Add(_backups);
        reset.SetAction(ResetSaves);
        var restore = new Command("restore", "Move a backup of old saves back into the data folder (the saves there go to a backup of their own).");
        restore.Arguments.Add(_backupName);
        restore.SetAction(RestoreSaves);
        saves.Subcommands.Add(show);
        saves.Subcommands.Add(reset);
        saves.Subcommands.Add(restore);
        root.Subcommands.Add(saves);

        var photos = new Command("photos", "The photos taken after right shows (one per level).");
        var listPhotos = new Command("list", "List the saved photos: level, size, file.");
        listPhotos.SetAction(ListPhotos);
        var exportPhotos = new Command("export", "Write every saved photo as a PNG file into DIR (named after its level).");
        exportPhotos.Arguments.Add(_exportDir);
        exportPhotos.SetAction(ExportPhotos);
        photos.Subcommands.Add(listPhotos);
        photos.Subcommands.Add(exportPhotos);
        root.Subcommands.Add(photos);

        var levels = new Command("levels", "List every level: its core, its number in the main progression and its stage.");
        levels.SetAction(ListLevels);
        root.Subcommands.Add(levels);

        var validate = new Command("validate", "Load every scene and asset headless and report what is wrong.");
        validate.SetAction(Validate);
        root.Subcommands.Add(validate);
        return root;
    }

    private static WindowSize ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (!WindowSize.TryParse(text, out var size, out var error))
        {
            // The error alone stops the run, since Invoke returns before any handler reads the
            // value; the size returned below is then not used.
            result.AddError(error);
        }

        return size;
    }

    /// <summary>
    /// Splits one comma-separated value: "10, 20,,30" gives 10, 20 and 30, as blanks are trimmed
    /// and empty parts dropped. Order and duplicates are kept. A value of only commas gives an
    /// empty array, which Play treats like no frames at all.
    /// </summary>
    private static int[] ParseFrames(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        var frames = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // NumberStyles.None accepts digits only, so "-5", "+5" and "1.5" fail, as does a
            // number too large for an int; "0" parses but fails the lower bound.
            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                result.AddError($"--screenshot-frames: expected frame numbers of 1 or more separated by commas, got '{text}'.");
                return [];
            }

            frames.Add(n);
        }

        return [.. frames];
    }

    /// <summary>
    /// Gives an option a parser that accepts whole numbers from 1 to max. With the autoplay limit
    /// of 100000, "100000" passes while "0", "100001" and "1e3" are refused. The message takes its
    /// name from the option, so the same code serves every option passed in.
    /// </summary>
    private static void PositiveOnly(Option<int?> option, int max)
    {
        option.CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1 || n > max)
            {
                r.AddError($"{option.Name}: expected a whole number from 1 to {max}, got '{text}'.");
                return null;
            }

            return n;
        };
    }

    private string DataDir(ParseResult p) => DataFolder.Resolve(p.GetValue(_dataDir), _services.Environment);

    /// <summary>
    /// The result is an absolute path, so messages name the full folder even when a relative one
    /// was typed. A blank option counts as not given and leads to the search for the assets folder.
    /// </summary>
    private static string AssetsDir(string? option) =>
        string.IsNullOrWhiteSpace(option) ? Path.GetFullPath(AssetPaths.FindAssetsRoot()) : Path.GetFullPath(option);

    /// <summary>
    /// For runs that were asked for correctly but cannot be done, such as an unusable folder. Usage
    /// below is for wrong requests, including options that are valid alone but not together, which
    /// the parser does not catch.
    /// </summary>
    private int Fail(string message)
    {
        _services.Error.WriteLine("poseparty: " + message);
        return ExitCodes.Failure;
    }

    private int Usage(string message)
    {
        _services.Error.WriteLine("poseparty: " + message);
        return ExitCodes.Usage;
    }

    private int Play(ParseResult p)
    {
        var size = p.GetValue(_size);
        // Gathers the parsed values in one object, so the launcher needs no ParseResult. The
        // fallback to an empty list lets the check further down read Count when no frames were
        // given.
        var options = new LaunchOptions
        {
            DataDir = DataDir(p),
            AssetsDir = AssetsDir(p.GetValue(_assetsDir)),
            StartLevel = p.GetValue(_startLevel),
            StartCore = p.GetValue(_startCore),
            Width = size.Width,
            Height = size.Height,
            Fullscreen = p.GetValue(_fullscreen),
            ScriptFile = p.GetValue(_script),
            Autoplay = p.GetValue(_autoplay),
            Frames = p.GetValue(_frames),
            ScreenshotPath = p.GetValue(_screenshot),
            ScreenshotFrames = p.GetValue(_screenshotFrames) ?? [],
            Headless = p.GetValue(_headless),
            Watch = p.GetValue(_watch),
            BuiltInScene = p.GetValue(_builtInScene),
            ReportTiming = p.GetValue(_reportTiming),
            AntiAliasing = p.GetValue(_antiAliasing),
            Unbatched = p.GetValue(_unbatched),
            NoShadows = p.GetValue(_noShadows),
            Mute = p.GetValue(_mute),
            FrameRateTest = p.GetValue(_frameRateTest),
        };

        // The combination checks come before the data folder is claimed, so a wrong command line
        // neither creates a folder nor takes its lock.
        if (options.Headless && options.FrameRateTest)
        {
            return Usage("--frame-rate-test measures the window's frame cap; it cannot be used with --headless.");
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            return Usage("--screenshot needs the window; it cannot be used with --headless.");
        }

        if (options.Headless && options.Watch)
        {
            return Usage("--watch shows a broken file's problem in the window; it cannot be used with --headless.");
        }

        if (options.ScreenshotFrames.Count > 0 && options.ScreenshotPath is null)
        {
            return Usage("--screenshot-frames needs --screenshot PATH to name the pictures.");
        }

        // Acquire creates a missing folder, locks it, tests writing and removes stale temporary
        // files. The using keeps the lock until Run has returned, so a second copy cannot start on
        // the same saves while this one plays.
        using var claim = DataFolderClaim.Acquire(options.DataDir, _services, out var problem);
        if (claim is null)
        {
            return Fail(problem!);
        }

        return new PlayRunLauncher(_services, options).Run();
    }

    private int ShowSaves(ParseResult p)
    {
        var dir = DataDir(p);
        // With create false a missing folder is no problem and is not created: looking at saves
        // leaves no empty folder behind.
        if (DataFolder.Check(dir, create: false) is { } problem)
        {
            return Fail(problem);
        }

        SaveFiles.WriteJson(dir, _services.SaveInspector, _services.Output, p.GetValue(_full));
        return ExitCodes.Ok;
    }

    private int RestoreSaves(ParseResult p)
    {
        var dir = DataDir(p);
        if (DataFolder.Check(dir, create: false) is { } problem)
        {
            return Fail(problem);
        }

        // Restoring moves files about, so the folder must also pass the refusal rules that a play
        // run applies, against a root, home or system folder. Showing saves skips this because it
        // only reads.
        if (Core.SaveFolder.RefusalFor(dir, _services.Environment("HOME")) is { } refusal)
        {
            return Fail(refusal);
        }

        return SaveRestore.Run(dir, p.GetValue(_backupName) ?? string.Empty, AssetsDir(p.GetValue(_assetsDir)), _services.Output, _services.Error);
    }

    private int ListPhotos(ParseResult p)
    {
        var dir = DataDir(p);
        return DataFolder.Check(dir, create: false) is { } problem ? Fail(problem) : PhotoFiles.List(dir, _services.Output, _services.Error);
    }

    private int ExportPhotos(ParseResult p)
    {
        var dir = DataDir(p);
        var target = p.GetValue(_exportDir);
        // Checked before GetFullPath, which throws on an empty path; that would end as a general
        // failure with code 1 instead of a usage error with code 2. A relative folder is taken
        // from the current directory.
        if (string.IsNullOrWhiteSpace(target))
        {
            return Usage("photos export: the folder to write into must not be empty.");
        }

        return DataFolder.Check(dir, create: false) is { } problem
            ? Fail(problem)
            : PhotoFiles.Export(dir, Path.GetFullPath(target), _services.Output, _services.Error);
    }

    /// <summary>
    /// Deletes in a fixed order: refuse unsuitable folders, see whether there is anything to
    /// delete, take the lock, ask, then delete. Backups are included only with --backups.
    /// </summary>
    private int ResetSaves(ParseResult p)
    {
        var dir = DataDir(p);
        if (DataFolder.Check(dir, create: false) is { } problem)
        {
            return Fail(problem);
        }

        if (Core.SaveFolder.RefusalFor(dir, _services.Environment("HOME")) is { } refusal)
        {
            return Fail(refusal);
        }

        var files = Core.SaveFolder.ResetTargets(dir);
        var backups = p.GetValue(_backups) ? Core.SaveBackups.List(dir) : [];
        // Having nothing to delete counts as success and needs neither the lock nor an answer.
        if (files.Count == 0 && backups.Count == 0)
        {
            _services.Output.WriteLine($"No save files in {dir}.");
            return ExitCodes.Ok;
        }

        // Taken before the question and held to the end of the method, so no game can be running
        // on the folder while its files go, nor start while the question waits for an answer.
        using var held = DataFolderLock.TryAcquire(dir, out var locked);
        if (held is null)
        {
            return Fail(locked!);
        }

        if (!p.GetValue(_yes))
        {
            _services.Output.Write(SaveFiles.Describe(dir, files));
            foreach (var backup in backups)
            {
                _services.Output.WriteLine($"  {backup.Name}/ (backup of version {backup.Version})");
            }

            var andBackups = backups.Count > 0 ? $" and {backups.Count} backups of old saves" : string.Empty;
            _services.Output.Write($"Delete {files.Count} save files{andBackups} in {dir}? [y/N] ");
            // The question ends without a line break, so a buffered writer might otherwise hold it
            // back while ReadLine waits.
            _services.Output.Flush();
            // At the end of the input ReadLine gives null, which matches neither answer: an
            // unattended run without --yes deletes nothing. "Y" and " yes " both count as
            // agreement, and declining still exits with 0.
            var answer = _services.Input.ReadLine()?.Trim();
            if (!string.Equals(answer, "y", StringComparison.OrdinalIgnoreCase) && !string.Equals(answer, "yes", StringComparison.OrdinalIgnoreCase))
            {
                _services.Output.WriteLine();
                _services.Output.WriteLine("Nothing deleted.");
                return ExitCodes.Ok;
            }
        }

        // Backups go before the saves, so they cannot turn up among the entries that Reset reports
        // as left. If deleting one throws, the method ends here with the save files still in
        // place.
        foreach (var backup in backups)
        {
            var deleted = Core.SaveBackups.Delete(backup);
            _services.Output.WriteLine($"Deleted the backup {backup.Name} ({deleted.Count} save files).");
        }

        var result = Core.SaveFolder.Reset(dir);
        _services.Output.WriteLine($"Deleted {result.Deleted.Count} save files in {dir}.");
        if (result.Left.Count > 0)
        {
            _services.Output.WriteLine($"Left {result.Left.Count} other entries (not save records; damaged copies and backups of old saves are kept for recovery): {string.Join(", ", result.Left)}.");
        }

        return ExitCodes.Ok;
    }

    private int ListLevels(ParseResult p)
    {
        var assets = AssetsDir(p.GetValue(_assetsDir));
        if (!Directory.Exists(assets))
        {
            return Fail($"the assets folder '{assets}' does not exist.");
        }

        // The runtime wants a data path, and this one keeps the listing away from the player's
        // saves. The process id keeps two listings running at once out of each other's folder.
        var temp = Path.Combine(Path.GetTempPath(), "poseparty-levels-" + Environment.ProcessId);
        try
        {
            // Created before the runtime so that it also catches errors logged while the runtime
            // is being made.
            using var capture = new LogCapture();
            // Never stepped here and given no scenes: it exists so that LevelPlaces.All, which
            // takes no arguments, has a runtime with the chosen assets folder.
            using var runtime = new Runtime(new RuntimeOptions { AssetsRoot = assets, SceneSource = new InMemorySceneSource(), PersistentDataPath = temp });
            var places = Core.LevelPlaces.All();
            // Errors in the level data may be logged rather than thrown. The first one fails the
            // command before the table starts, so no partial list is printed.
            if (capture.Lines(LogLevel.Error).FirstOrDefault() is { } error)
            {
                return Fail(error);
            }

            // The column widths must match those of the rows below: names are padded to 18 and 14
            // on the right, numbers to 6 on the left.
            _services.Output.WriteLine($"{"LEVEL",-18} {"CORE",-14} {"NUMBER",6}  STAGE");
            foreach (var place in places)
            {
                _services.Output.WriteLine($"{place.Level,-18} {place.Core,-14} {place.Number,6}  {place.Stage}");
            }

            return ExitCodes.Ok;
        }
        finally
        {
            // Runs after failures too. The using variables belong to the try block, so the runtime
            // is already disposed when its folder is deleted; the folder may never have been
            // created.
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, true);
            }
        }
    }

    private int Validate(ParseResult p)
    {
        var assets = AssetsDir(p.GetValue(_assetsDir));
        if (!Directory.Exists(assets))
        {
            return Fail($"the assets folder '{assets}' does not exist.");
        }

        // One list is shared by all the checks, and its final count decides the exit code.
        var problems = new List<string>();
        foreach (var check in _services.Checks)
        {
            _services.Output.WriteLine($"{check.Name}:");
            // Marks where this check's problems begin. If earlier checks added 2, this is 2, and
            // the loop below prints from index 2 on, so no problem is shown twice.
            var before = problems.Count;
            try
            {
                check.Run(assets, problems, _services.Output);
            }
            catch (Exception e)
            {
                // A check that throws counts as one more problem, next to those it had already
                // added, and the remaining checks still run.
                problems.Add($"{check.Name}: {e.Message}");
            }

            for (var i = before; i < problems.Count; i++)
            {
                _services.Error.WriteLine("  " + problems[i]);
            }
        }

        if (problems.Count == 0)
        {
            _services.Output.WriteLine($"validate: everything in {assets} is fine.");
            return ExitCodes.Ok;
        }

        _services.Output.WriteLine($"validate: {problems.Count} problem(s) in {assets}.");
        return ExitCodes.Failure;
    }
}
