namespace Core;

/// <summary>The role of a UI screen; screens are switched by it.</summary>
public enum ScreenCode
{
    Generic = 0,
    Start = 1,
    GamePlay = 2,
    LevelEndWin = 3,
    LevelEndFail = 4,
    None = 5,
}
