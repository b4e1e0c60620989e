using Core;

namespace PoseParty.Game.Wardrobe;

/// <summary>The stages sold in the shop join the rotation of environments only once owned.</summary>
public static class WardrobeStages
{
    /// <summary>The environments without the shop's stages the player does not own; the list as given when nothing is left.</summary>
    public static List<QX_SceneManagement_SceneSerializationData> InRotation(
        List<QX_SceneManagement_SceneSerializationData> environments, WardrobeCardList? stages, QX_Wardrobe_WardrobeSaveData record)
    {
        if (stages is null || stages.cards.Count == 0)
        {
            return environments;
        }

        var kept = new List<QX_SceneManagement_SceneSerializationData>(environments.Count);
        foreach (var environment in environments)
        {
            if (stages.Find(environment.Name) is null || Wardrobe.Owns(record, environment.Name))
            {
                kept.Add(environment);
            }
        }

        return kept.Count > 0 ? kept : environments;
    }
}
