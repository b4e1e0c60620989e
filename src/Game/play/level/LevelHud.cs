using System.Globalization;
using Core;
using Core.Events;
using Core.Events.UIEvents;
using PoseParty.Engine;

namespace PoseParty.Game.Play;

/// <summary>
/// The top of every level: writes "Level N" from the main progression (a replay's own number) and fills the unlock bar (by its element id)
/// with the share of the current run of levels already won, with a caption of what the run unlocks.
/// </summary>
public sealed class LevelHud : Behaviour
{
    public Text? levelLabel;
    public Text? unlockCaption;
    public string unlockBarId = "UnlockBar";

    /// <summary>The bar's own pieces (its back and track), hidden once no unlock is to come, so no empty bar stays up.</summary>
    public List<SceneObject> unlockParts = [];

    protected override void Start()
    {
        var status = new ProgressionStatusEventArgs();
        QX_Events_Progression_ProgressionStatusEvent.Send(status);
        // A level started by name shows its own number, not the saved progression's.
        var index = DevelopmentStartLevel.ShownMainProgression(status.levelIndex);
        if (levelLabel is not null)
        {
            // A replay shows the number the level map gave it; the unlock bar stays on the progression.
            var shown = LevelReplay.IsActive ? LevelReplay.Step : index;
            levelLabel.text = "Level " + (shown + 1).ToString(CultureInfo.InvariantCulture);
        }

        // The run in progress gives the first unlock not owned yet (bought or given), or coins once all are owned;
        // past the list's last run nothing is to come.
        var rewards = UnlockRewards.Load();
        if (rewards is null || rewards.RewardOfRunHolding(index) is null)
        {
            if (unlockCaption is not null)
            {
                unlockCaption.text = string.Empty;
            }

            ShowUnlockBar(false);
            return;
        }

        ShowUnlockBar(true);

        var done = index % rewards.levelsPerRun;
        QX_Events_UI_ProgressBarFillEvent.Send(unlockBarId, done / (float)rewards.levelsPerRun, 0);
        if (unlockCaption is not null)
        {
            var left = rewards.levelsPerRun - done;
            var gift = PoseParty.Game.Wardrobe.WearWornOutfit.NextGift(rewards);
            unlockCaption.text = left.ToString(CultureInfo.InvariantCulture) + (left == 1 ? " level" : " levels") + " to " +
                (gift.IsOutfit ? gift.Title : "a coin gift");
        }
    }

    private void ShowUnlockBar(bool shown)
    {
        for (var i = 0; i < unlockParts.Count; i++)
        {
            unlockParts[i]?.SetActive(shown);
        }
    }
}
