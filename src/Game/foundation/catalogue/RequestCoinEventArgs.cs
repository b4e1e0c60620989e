namespace Core.Events;

/// <summary>A coin balance request: the coin manager fills <see cref="numberOfCoins"/> during the send.</summary>
public class RequestCoinEventArgs : EventArgs
{
    public int numberOfCoins;
}
