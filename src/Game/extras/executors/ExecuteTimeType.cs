namespace BaseProject.Core.Core.Enums;

/// <summary>The moment of a component's life at which a time-based executor runs.</summary>
public enum ExecuteTimeType
{
    None = 0,
    Boot = 1,
    Start = 2,
    Enable = 3,
    Disable = 4,
    Update = 5,
}
