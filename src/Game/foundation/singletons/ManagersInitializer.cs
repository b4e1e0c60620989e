namespace Core;

/// <summary>Start-up placeholder: the managers create themselves on first use.</summary>
public static class ManagersInitializer
{
    public static void InitializeManagers()
    {
    }
}
