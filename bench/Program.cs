using BenchmarkDotNet.Running;

namespace PoseParty.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The assembly is named apart from its project file, which the out-of-process build cannot find, so runs stay in process.
        if (!args.Contains("--inProcess") && !args.Contains("-i"))
        {
            args = [.. args, "--inProcess"];
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
