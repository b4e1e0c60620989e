namespace PoseParty.Game.Play;

/// <summary>
/// How many stars a won level earns: 3 for a win at the first try with every handle snapped (every garment worn)
/// within the level's par time, counted from the first tap; 2 for any other first-try win; 1 for a win after a retry.
/// </summary>
public static class StarRule
{
    public const int Most = 3;

    /// <summary>Coins paid for each star a level gains over its best; a star already held pays nothing again.</summary>
    public const int CoinsPerStar = 25;

    public static int Earned(bool firstTry, bool allPosed, float seconds, float parSeconds)
    {
        if (!firstTry)
        {
            return 1;
        }

        return allPosed && seconds <= parSeconds ? 3 : 2;
    }
}
