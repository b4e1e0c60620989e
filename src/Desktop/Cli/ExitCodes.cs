/*
 * Gives names to the exit codes the command line returns.
 */
namespace PoseParty.Desktop;

public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int Usage = 2;
}
