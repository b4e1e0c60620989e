namespace Core.Events;

/// <summary>A main progression request: the progression manager fills <see cref="levelIndex"/> during the send.</summary>
public class ProgressionStatusEventArgs : EventArgs
{
    public int levelIndex;
}
