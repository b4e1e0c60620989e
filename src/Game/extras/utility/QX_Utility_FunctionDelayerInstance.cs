namespace Core;

/// <summary>Hosts the routines of delayed calls; created in the active scene on first use, gone with it.</summary>
public sealed class QX_Utility_FunctionDelayerInstance : QX_Patterns_SingletonMono<QX_Utility_FunctionDelayerInstance>
{
    protected override void UseThisInsteadOfBoot()
    {
    }
}
