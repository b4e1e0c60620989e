using PoseParty.Engine;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.Development;

/// <summary>The autoplay at an unlock's reveal: it presses "Wear it" on every other reveal and "Later" on the rest.</summary>
public sealed partial class AutoPlayer
{
    // A player looks at the new outfit turning a moment before choosing.
    private const int RevealLookFrames = 90;

    private int _revealsAnswered;
    private bool _revealSeen;

    /// <summary>The outfit ids the autoplay chose to wear at a reveal, in order.</summary>
    public List<string> RevealsWorn { get; } = [];

    /// <summary>One press on an open reveal; false when none is open.</summary>
    private bool AnswerReveal(InputSnapshot snapshot)
    {
        if (UnlockReveal.Current is not { IsOpen: true } reveal)
        {
            return false;
        }

        if (!_revealSeen)
        {
            _revealSeen = true;
            _wait = RevealLookFrames;
            return true;
        }

        var wear = _revealsAnswered % 2 == 0 && reveal.Shown is { IsOutfit: true };
        if ((wear ? FindButton("UIButton_Wear") : FindButton("UIButton_Later")) is { } at)
        {
            if (wear)
            {
                RevealsWorn.Add(reveal.Shown!.OutfitId);
            }

            _revealsAnswered++;
            _revealSeen = false;
            Tap(snapshot, at);
        }

        _wait = PauseFrames;
        return true;
    }
}
