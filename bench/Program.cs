using BenchmarkDotNet.Running;

namespace PoseParty.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--scaling"])
        {
            SceneLoadScalingBench.Quick(Console.Out);
            return;
        }

        // The assembly is not named after its project file, which the out-of-process runner needs: run in process.
        if (!args.Contains("--inProcess", StringComparer.Ordinal) && !args.Contains("-i", StringComparer.Ordinal))
        {
            args = [.. args, "--inProcess"];
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
