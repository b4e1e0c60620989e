using Core.DevelopmentSetting;

namespace Core.Extras.Debug;

/// <summary>Whether the development tools may draw and record: not when the development settings say Release.</summary>
public static class DevelopmentMode
{
    public static bool IsRelease =>
        QX_GameManagement_GameManager.DevelopmentSettings is { applicationMode: ApplicationMode.Release };

    /// <summary>Only a development build has the keys that skip a pose (a player's build never does).</summary>
    public static bool IsDevelopment =>
        QX_GameManagement_GameManager.DevelopmentSettings is { applicationMode: ApplicationMode.Development };
}
