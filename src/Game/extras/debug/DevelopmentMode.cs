using Core.DevelopmentSetting;

namespace Core.Extras.Debug;

/// <summary>Whether the development tools may draw and record: not when the development settings say Release.</summary>
public static class DevelopmentMode
{
    public static bool IsRelease =>
        QX_GameManagement_GameManager.DevelopmentSettings is { applicationMode: ApplicationMode.Release };

    /// <summary>
    /// True only when the development settings say Development: the shortcuts that skip play (the P key's right show)
    /// are for developers, so a player's build (its settings say Release) or one without settings has none.
    /// </summary>
    public static bool IsDevelopment =>
        QX_GameManagement_GameManager.DevelopmentSettings is { applicationMode: ApplicationMode.Development };
}
