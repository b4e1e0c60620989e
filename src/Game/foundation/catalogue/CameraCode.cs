namespace Core;

/// <summary>The identity of a camera view; one camera per code.</summary>
public enum CameraCode
{
    Main = 0,
    LevelWin = 1,
    LevelLose = 2,
    Secondary = 3,
    Third = 4,
    ThirdPerson = 5,
    FirstPerson = 6,
    RightSide = 7,
    LeftSide = 8,
}
