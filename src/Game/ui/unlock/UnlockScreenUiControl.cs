using System.Collections;
using Core.Events;
using Core.Events.ProgressionEvents;
using PoseParty.Engine;
using PoseParty.Game.Play;
using PoseParty.Game.Wardrobe;

namespace CoreFramework;

/// <summary>One run of consecutive levels that fills one picture, in equal steps of one level.</summary>
[Serializable]
public class unlockScreenLevelsData
{
    public UnlockScreenUiObject? UnlockScreenUiObject;
    public int from;
    public int howManyLevels = 1;

    /// <summary>The share of the picture reached at the start of the level with that index.</summary>
    public int getCurrentPercent(int index)
    {
        if (index < from)
        {
            return 0;
        }

        if (index > from + howManyLevels)
        {
            return 100;
        }

        return (int)Math.Ceiling((double)(index - from) / howManyLevels * 100.0);
    }

    /// <summary>The share one level adds.</summary>
    public int getPercent() => (int)Math.Ceiling(100.0 / howManyLevels);

    public bool Covers(int index) => from <= index && index < from + howManyLevels;
}

/// <summary>
/// Shows how far the level just won brought the player towards the next unlock: the run holding the level counts
/// its picture from the share before the level to the share after it.
/// </summary>
public sealed class UnlockScreenUiControl : Behaviour
{
    private const float ShowDelaySeconds = 0.25f;

    public List<unlockScreenLevelsData> indexLevelData = [];
    public List<SceneObject> activateEffectObject = [];

    /// <summary>The effects' caption of a full picture: it names an outfit or the coin gift.</summary>
    public Text? fullCaption;

    /// <summary>Shown instead of a picture once the level is past the last run (everything is unlocked).</summary>
    public SceneObject? nothingToCome;

    protected override void Start() => StartRoutine(Show());

    /// <summary>The first run that holds the level index, or null.</summary>
    public unlockScreenLevelsData? RunFor(int levelIndex)
    {
        foreach (var run in indexLevelData)
        {
            if (run.Covers(levelIndex))
            {
                return run;
            }
        }

        return null;
    }

    private IEnumerator Show()
    {
        foreach (var run in indexLevelData)
        {
            run.UnlockScreenUiObject?.sceneObject.SetActive(false);
        }

        var status = new ProgressionStatusEventArgs();
        QX_Events_Progression_ProgressionStatusEvent.Send(status);
        var levelIndex = status.levelIndex - 1;
        var found = RunFor(levelIndex);
        yield return Wait.Seconds(ShowDelaySeconds);
        if (found?.UnlockScreenUiObject is { } display)
        {
            var current = found.getCurrentPercent(levelIndex);
            display.InitUnlockScreen(current, current + found.getPercent(), activateEffectObject);
            ShowGift(display, current + found.getPercent() >= 100);
            display.sceneObject.SetActive(true);
        }
        else if (levelIndex >= LastRunEnd())
        {
            nothingToCome?.SetActive(true);
        }
    }

    private int LastRunEnd()
    {
        var end = 0;
        foreach (var run in indexLevelData)
        {
            end = Math.Max(end, run.from + run.howManyLevels);
        }

        return end;
    }

    /// <summary>
    /// The picture shows what the run really gives, by the rule its payment follows: an owned outfit of the list is
    /// skipped, and with all of them owned the run is a coin gift.
    /// </summary>
    private void ShowGift(UnlockScreenUiObject display, bool completedByThisWin)
    {
        if (UnlockRewards.Load() is not { } rewards)
        {
            return;
        }

        var gift = UnlockGift.OnWinCard(rewards, completedByThisWin);
        display.ShowGift(gift);
        if (fullCaption is not null)
        {
            fullCaption.text = gift.IsOutfit ? "NEW OUTFIT UNLOCKED!" : "COIN GIFT UNLOCKED!";
        }
    }
}
