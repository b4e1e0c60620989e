/*
 * Types two fields of the development settings asset; unset, they are Development and Default.
 */
namespace Core.DevelopmentSetting;

public enum ApplicationMode
{
    Development = 0,
    Release = 1,
}

public enum DebugLevel
{
    Default = 0,
    HighLevel = 1,
    DontShow = 2,
}
