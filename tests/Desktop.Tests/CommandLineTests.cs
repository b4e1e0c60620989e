/*
 * Runs the command line inside the test process through CliHarness and checks the exit code
 * together with the text it captured as error or normal output. Tests that need files or a data
 * folder take them from a TempDir that is disposed with the test. To look inside a run, a test
 * takes the harness's services, sets ConfigureRuntime before calling Run, and puts a CountingHost
 * into the runtime so that its callback is called as frames are drawn. Sizes_parse and the data
 * folder order test skip the harness and call the parser and the resolver directly.
 */
using PoseParty.Engine;

namespace PoseParty.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The numbers lie just past the accepted ranges: 1000001 frames is one over the limit the help
    /// states, and a width of 8 is under the 16 that Sizes_parse accepts.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "")]
    [InlineData("--size", "abc")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "x960")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--size", "-540x960")]
    [InlineData("--size", "8x960")]
    [InlineData("--size", "540x99999")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "1000001")]
    [InlineData("--frames", "2147483647")]
    [InlineData("--autoplay", "100001")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]
    [InlineData("--autoplay", "-1")]
    [InlineData("saves", "wipe")]
    public void Usage_errors_exit_with_2_and_say_what_is_wrong(string option, string value)
    {
        var cli = new CliHarness();
        // An empty value stands for an option given alone, so "--bogus" becomes [--bogus,
        // --headless]. For --data-dir the empty string is itself the bad value and has to be
        // passed on, giving [--data-dir, "", --headless].
        string[] args = value.Length == 0 && option != "--data-dir" ? [option, "--headless"] : [option, value, "--headless"];

        var code = cli.Run(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("poseparty:", cli.Error.ToString(), StringComparison.Ordinal);
        if (option == "--size")
        {
            Assert.Contains("--size", cli.Error.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The accepted forms include a capital X and spaces around the text, and 16x8192 holds the
    /// smallest and largest sides tried here.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData(" 320x480 ", 320, 480)]
    [InlineData("16x8192", 16, 8192)]
    public void Sizes_parse(string text, int w, int h)
    {
        // The parser's own message is handed to the assertion, so a refused size shows its reason
        // in the test result.
        Assert.True(WindowSize.TryParse(text, out var size, out var error), error);
        Assert.Equal(new WindowSize(w, h), size);
    }

    /// <summary>
    /// A conflict between two options counts as a usage error (2), not as a failed run (1), though
    /// each of them is valid alone.
    /// </summary>
    [Fact]
    public void Screenshot_needs_the_window()
    {
        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Usage, cli.Run("--headless", "--screenshot", "x.png"));
        Assert.Contains("--screenshot needs the window", cli.Error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_fails_with_its_name()
    {
        using var tmp = new TempDir();
        var file = tmp.File("not-a-folder");
        // A play run, a command with the option after it, and the option in front of the command
        // must all give the same message. The first inner array is typed with new[] because the
        // bracketed ones after it have no type of their own to infer from.
        foreach (var args in new[] { new[] { "--headless", "--frames", "1", "--data-dir", file }, ["saves", "show", "--data-dir", file], ["--data-dir", file, "saves", "reset", "--yes"] })
        {
            var cli = new CliHarness();
            Assert.Equal(ExitCodes.Failure, cli.Run(args));
            Assert.Contains($"the data folder '{file}' is a file", cli.Error.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_fails_with_its_name()
    {
        using var tmp = new TempDir();
        var file = tmp.File("blocker");
        // The folder would lie beneath a regular file, so creating it fails for every user, an
        // administrator included; permission bits would not ensure that.
        var dir = Path.Combine(file, "saves");
        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Failure, cli.Run("--headless", "--frames", "1", "--data-dir", dir));
        Assert.Contains($"cannot use the data folder '{dir}'", cli.Error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The environment is passed in as a lookup function, so the order can be tested without
    /// changing the variables of the test process. A blank option counts as not given here and
    /// falls through to the default, whereas the command line refuses a blank --data-dir as a usage
    /// error.
    /// </summary>
    [Fact]
    public void Data_folder_comes_from_the_option_then_the_environment_then_the_default()
    {
        var env = new Dictionary<string, string?> { [AssetPaths.DataDirEnvironmentVariable] = "/tmp/from-env" };
        Assert.Equal("/tmp/from-option", DataFolder.Resolve("/tmp/from-option", n => env.GetValueOrDefault(n)));
        Assert.Equal("/tmp/from-env", DataFolder.Resolve(null, n => env.GetValueOrDefault(n)));
        Assert.Equal(Path.GetFullPath(AssetPaths.DefaultDataPath()), DataFolder.Resolve(" ", _ => null));
    }

    [Fact]
    public void A_window_run_without_a_display_exits_1_with_the_advice()
    {
        using var tmp = new TempDir();
        var cli = new CliHarness { Display = false }.Env("DISPLAY", ":77");
        Assert.Equal(ExitCodes.Failure, cli.Run("--data-dir", tmp.Path, "--frames", "1"));
        Assert.Contains("poseparty: no display found (DISPLAY=:77); use --headless or run under a virtual screen such as xvfb-run", cli.Error.ToString(), StringComparison.Ordinal);

        // With no DISPLAY variable set, the message must say "unset" rather than leave the
        // brackets empty.
        var unset = new CliHarness { Display = false };
        Assert.Equal(ExitCodes.Failure, unset.Run("--data-dir", tmp.Path));
        Assert.Contains("(DISPLAY=unset)", unset.Error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A count of 3 is well formed, so this ends with 1, unlike -1 and 100001, which are usage
    /// errors. Tests in DataFolderTests expect --autoplay to succeed in a separate game process, so
    /// the refusal depends on the services the run is given.
    /// </summary>
    [Fact]
    public void Autoplay_is_refused_until_the_game_provides_it()
    {
        using var tmp = new TempDir();
        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Failure, cli.Run("--headless", "--autoplay", "3", "--data-dir", tmp.Path));
        Assert.Contains("--autoplay is not available yet", cli.Error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1 jump 3 4", "line 1: unknown action 'jump'")]
    [InlineData("# comment\n2 press 10", "line 2: 'press' needs two numbers")]
    [InlineData("5 key 99999", "line 1: 'key' needs a key name such as P, Space or F2, got '99999'")]
    [InlineData("5 keydown -1", "line 1: 'keydown' needs a key name such as P, Space or F2, got '-1'")]
    [InlineData("5 keyup Nope", "line 1: 'keyup' needs a key name such as P, Space or F2, got 'Nope'")]
    [InlineData("5 key Esc", "line 1: 'key' needs a key name such as P, Space or F2, got 'Esc'. Did you mean 'Escape'?")]
    [InlineData("5 key Spcae", "line 1: 'key' needs a key name such as P, Space or F2, got 'Spcae'. Did you mean 'Space'?")]
    [InlineData("5 key Return", "line 1: 'key' needs a key name such as P, Space or F2, got 'Return'.\n")]
    [InlineData("1 key P\n1000001 key P", "line 2: expected 'FRAME ACTION ...' with a frame number from 1 to 1000000, got '1000001 key P'")]
    [InlineData("0 press 1 2", "line 1: expected 'FRAME ACTION ...' with a frame number from 1 to 1000000, got '0 press 1 2'")]
    [InlineData("3 press NaN 20", "line 1: 'press' needs X and Y from -1000000 to 1000000, got 'NaN 20'")]
    [InlineData("3 move 10 Infinity", "line 1: 'move' needs X and Y from -1000000 to 1000000, got '10 Infinity'")]
    [InlineData("3 release -1000001 5", "line 1: 'release' needs X and Y from -1000000 to 1000000, got '-1000001 5'")]
    [InlineData("3 press 1e30 5", "line 1: 'press' needs X and Y from -1000000 to 1000000, got '1e30 5'")]
    public void A_broken_script_names_the_file_and_line(string script, string expected)
    {
        using var tmp = new TempDir();
        var file = tmp.File("input.script", script);
        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Failure, cli.Run("--headless", "--script", file, "--data-dir", tmp.Sub("data")));
        Assert.Contains(file + ", " + expected, cli.Error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The bad word has 5000 characters, of which the message may quote 80 followed by "...". The
    /// limit of 600 on the whole text shows that the full word is not printed elsewhere either, and
    /// leaves room for the path.
    /// </summary>
    [Fact]
    public void A_script_error_quotes_at_most_80_characters_of_a_bad_word_and_a_folder_is_named_as_one()
    {
        using var tmp = new TempDir();
        var longKey = new string('Q', 5000);
        var file = tmp.File("input.script", "5 key " + longKey);
        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Failure, cli.Run("--headless", "--script", file, "--data-dir", tmp.Sub("data")));
        Assert.Contains($"got '{longKey[..80]}...'.", cli.Error.ToString(), StringComparison.Ordinal);
        Assert.True(cli.Error.ToString().Length < 600, cli.Error.ToString());

        var folder = tmp.Sub("a-folder");
        var again = new CliHarness();
        Assert.Equal(ExitCodes.Failure, again.Run("--headless", "--script", folder, "--data-dir", tmp.Sub("data")));
        Assert.Contains($"{folder}: is a folder, not a script file.", again.Error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The two sources need different guards: the file has a length that can be checked before
    /// reading, while /dev/zero has no end and no length that would give it away, so reading must
    /// stop by itself at the limit.
    /// </summary>
    [Theory]
    [InlineData("a file one byte over the limit")]
    [InlineData("/dev/zero")]
    public void A_script_larger_than_the_limit_is_refused_unread(string source)
    {
        using var tmp = new TempDir();
        var file = source;
        // The first letter tells the description "a file one byte over..." from the real path
        // "/dev/zero", which is used as it stands.
        if (source.StartsWith('a'))
        {
            file = Path.Combine(tmp.Path, "huge.script");
            using var f = File.Create(file);
            // Setting the length makes the file one byte too large without writing 16 MB. The
            // stream closes at the end of this block, before the run opens the file.
            f.SetLength(ScriptedInputSource.MaxScriptBytes + 1L);
        }

        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Failure, cli.Run("--headless", "--script", file, "--data-dir", tmp.Sub("data")));
        Assert.Contains($"{file}: the script is larger than 16 MB; it was not read.", cli.Error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_states_the_bounds_and_what_an_unwritable_folder_does()
    {
        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Ok, cli.Run("--help"));
        // The help is wrapped over several lines, so all runs of white space are turned into
        // single spaces before phrases are looked up. A null separator means white space; the cast
        // picks the overload.
        var help = string.Join(' ', cli.Output.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Stop after N frames (1 to 1000000)", help, StringComparison.Ordinal);
        Assert.Contains("frames 1 to 1000000, files up to 16 MB", help, StringComparison.Ordinal);
        Assert.Contains("A folder the game cannot write to is reported with its path and the run exits with 1", help, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_script_fails_with_its_name()
    {
        using var tmp = new TempDir();
        var file = Path.Combine(tmp.Path, "none.script");
        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Failure, cli.Run("--headless", "--script", file, "--data-dir", tmp.Path));
        Assert.Contains($"cannot read the script '{file}'", cli.Error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_the_runtime_for_the_given_frames_and_passes_the_launch_options()
    {
        using var tmp = new TempDir();
        // The path is only composed, not created, so that the check at the end proves the run made
        // the folder.
        var data = Path.Combine(tmp.Path, "data");
        var cli = new CliHarness();
        var services = cli.Services();
        LaunchOptions? seen = null;
        var frames = 0;
        // The callback has to be in place before Run is called. It keeps the parsed options and
        // swaps the host, so each Draw adds one; if it were not called, seen would stay null and
        // frames 0.
        services.ConfigureRuntime = (runtime, options) =>
        {
            seen = options;
            runtime.Host = new CountingHost(() => frames++);
        };

        var code = cli.Run(services, "--headless", "--frames", "7", "--data-dir", data, "--assets-dir", tmp.Path,
            "--start-level", "Level_3", "--start-core", "Core2", "--size", "320x480");

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(7, frames);
        Assert.NotNull(seen);
        Assert.Equal(("Level_3", "Core2", 320, 480, data), (seen!.StartLevel, seen.StartCore, seen.Width, seen.Height, seen.DataDir));
        Assert.True(Directory.Exists(data), "the data folder is created for a play run");
    }

    /// <summary>
    /// No --frames is given, so the script sets the length: its last line is at frame 5, and
    /// ScriptTailFrames more are drawn after it.
    /// </summary>
    [Fact]
    public void Headless_with_a_script_plays_it_and_stops_after_it()
    {
        using var tmp = new TempDir();
        var file = tmp.File("input.script", "3 press 10 20\n5 release 12 22\n");
        var cli = new CliHarness();
        var services = cli.Services();
        var frames = 0;
        var pressFrame = -1;
        services.ConfigureRuntime = (runtime, _) => runtime.Host = new CountingHost(() =>
        {
            // Counting before asking for the button makes frames the number of the current frame,
            // starting at 1, so the press scripted for frame 3 is seen as 3. A button reported as
            // down again in frame 4 would overwrite the value and fail the test.
            frames++;
            if (Input.GetMouseButtonDown(0))
            {
                pressFrame = frames;
            }
        });

        Assert.Equal(ExitCodes.Ok, cli.Run(services, "--headless", "--script", file, "--data-dir", tmp.Sub("d"), "--assets-dir", tmp.Path));
        Assert.Equal(3, pressFrame);
        Assert.Equal(5 + HeadlessHost.ScriptTailFrames, frames);
    }

    /// <summary>
    /// Takes the place of the runtime's host and draws nothing; the callback runs inside Draw,
    /// where the frame's input can be read.
    /// </summary>
    private sealed class CountingHost(Action onDraw) : IFrameHost
    {
        public void Draw(Runtime runtime) => onDraw();
    }
}
