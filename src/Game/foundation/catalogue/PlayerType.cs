namespace PlayerManagement.Enums;

/// <summary>Who a ranking value belongs to.</summary>
public enum PlayerType
{
    Undefined = 0,
    AI = 1,
    Player = 2,
}
