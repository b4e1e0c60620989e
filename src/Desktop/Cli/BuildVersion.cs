using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace PoseParty.Desktop;

/// <summary>The version this program was built as and the commit it was built from, for <c>--version</c>.</summary>
public static class BuildVersion
{
    /// <summary>"poseparty 1.0.0 (commit 3f4f32e0cbc8)"; "commit unknown" when it was built outside a repository.</summary>
    public static string Describe() => Describe(
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The description of an informational version of the form "VERSION+COMMIT".</summary>
    public static string Describe(string? informational)
    {
        var text = string.IsNullOrWhiteSpace(informational) ? "0.0.0" : informational.Trim();
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        var version = plus < 0 ? text : text[..plus];
        var commit = plus < 0 ? string.Empty : text[(plus + 1)..];
        return commit.Length == 0
            ? $"poseparty {version} (commit unknown)"
            : $"poseparty {version} (commit {commit[..Math.Min(12, commit.Length)]})";
    }

    /// <summary>Makes the root command's version option print <see cref="Describe()"/> to <paramref name="output"/>.</summary>
    public static void Attach(RootCommand root, TextWriter output)
    {
        foreach (var option in root.Options)
        {
            if (option is VersionOption version)
            {
                version.Action = new PrintVersion(output);
            }
        }
    }

    private sealed class PrintVersion(TextWriter output) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(Describe());
            return ExitCodes.Ok;
        }
    }
}
