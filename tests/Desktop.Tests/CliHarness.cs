/*
 * Runs the program's command line inside the test process, with its streams, environment and
 * display answer supplied by the test. Env and Display are looked up when the program asks, but
 * StdIn is read when Services() is called, so set it first. Services() builds a new object per
 * call, so a test that changes one must hand that same object to the Run overload taking it.
 * TempDir supplies a folder with a random name and removes it on Dispose.
 */
namespace PoseParty.Desktop.Tests;

/// <summary>Runs the command line in-process with captured streams and a controlled environment.</summary>
internal sealed class CliHarness
{
    private readonly Dictionary<string, string?> _env = new(StringComparer.Ordinal);

    public StringWriter Output { get; } = new();

    public StringWriter Error { get; } = new();

    public string StdIn { get; set; } = string.Empty;

    public bool Display { get; set; }

    public CliHarness Env(string name, string? value)
    {
        _env[name] = value;
        return this;
    }

    public CliServices Services() => new()
    {
        Output = Output,
        Error = Error,
        Input = new StringReader(StdIn),
        Environment = name => _env.TryGetValue(name, out var v) ? v : null,
        HasDisplay = () => Display,
    };

    public int Run(params string[] args) => PosePartyCli.Run(args, Services());

    public int Run(CliServices services, params string[] args) => new PosePartyCli(services).Invoke(args);

    /// <summary>Runs `validate` over an assets folder with only this check; the exit code and what it reported.</summary>
    public static (int Code, string Errors) ValidateWith(IContentCheck check, string assetsDir)
    {
        var cli = new CliHarness();
        var services = cli.Services();
        // Emptied first, so that the exit code and the errors come from the given check and not
        // from those the services start with.
        services.Checks.Clear();
        services.Checks.Add(check);
        var code = cli.Run(services, "validate", "--assets-dir", assetsDir);
        return (code, cli.Error.ToString());
    }
}

/// <summary>A temporary folder deleted at the end of the test.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "poseparty-desktop-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// The name may hold subfolders, which are created before the file is written.
    /// </summary>
    public string File(string name, string content = "x")
    {
        var p = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
        System.IO.File.WriteAllText(p, content);
        return p;
    }

    public string Sub(string name)
    {
        var p = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(p);
        return p;
    }

    public void Dispose()
    {
        try
        {
            // Cleanup that fails with an IOException is ignored, so it does not turn a passing
            // test into a failing one.
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
