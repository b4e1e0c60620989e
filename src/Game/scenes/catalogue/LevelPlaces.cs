namespace Core;

/// <summary>Where a level first comes in the main progression: its core, its "Level N" number and its stage.</summary>
public sealed record LevelPlace(string Level, string Core, int MainProgression, string Stage)
{
    /// <summary>The number the level's HUD shows ("Level N").</summary>
    public int Number => MainProgression + 1;
}

/// <summary>
/// Walks the main progression as a fresh save would, core by core, and notes where each level of the catalogue first
/// comes. The stage follows the rotation of the stages the player owns now (a bought stage joins it).
/// </summary>
public static class LevelPlaces
{
    // Far more steps than any catalogue needs for every level to come once.
    private const int MaxSteps = 100_000;

    public static List<LevelPlace> Of(QX_SceneManagement_MainDataContainer main, IReadOnlyList<QX_SceneManagement_CoreSceneDataRelation> relations,
        Func<List<QX_SceneManagement_SceneSerializationData>, List<QX_SceneManagement_SceneSerializationData>>? rotation = null)
    {
        var places = new List<LevelPlace>();
        var wanted = 0;
        foreach (var relation in relations)
        {
            wanted += relation.coreScenesData?.coreProgressions.Count ?? 0;
        }

        var cores = new List<QX_SceneManagement_CoreSceneDataRelation>(relations);
        var counters = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var n = 0; n < MaxSteps && places.Count < wanted && main.progressionDatas.Count > 0; n++)
        {
            var core = QX_SceneManagement_ProgressionIndex.Pick(main.progressionDatas, n, "progressionDatas of the main scenes data").core.Name;
            counters.TryGetValue(core, out var played);
            counters[core] = played + 1;
            var data = QX_SceneManagement_CoreSceneDataRelations.FindRelation(cores, core)?.coreScenesData;
            if (data is not { coreProgressions.Count: > 0 })
            {
                continue;
            }

            var level = QX_SceneManagement_ProgressionIndex.Pick(data.coreProgressions, played, "core progressions").scene.Name;
            if (!seen.Add(level))
            {
                continue;
            }

            var stages = data.environmentScenes.Count > 0 ? data.environmentScenes : main.environmentScenes;
            stages = rotation?.Invoke(stages) ?? stages;
            var stage = stages.Count > 0 ? QX_SceneManagement_ProgressionIndex.Pick(stages, n, "environment scenes").Name : string.Empty;
            places.Add(new LevelPlace(level, core, n, stage));
        }

        return places;
    }

    /// <summary>The places of the loaded catalogue's levels, in the order they first come.</summary>
    public static List<LevelPlace> All()
    {
        var data = QX_DataControl_GameDataController.Instance;
        var shop = PoseParty.Game.Wardrobe.WardrobeCardList.LoadStages();
        var record = PoseParty.Game.Wardrobe.Wardrobe.Read();
        return Of(data.GetMainScenesData(), data.CoreSceneDataRelations?.coreDatas ?? [],
            list => PoseParty.Game.Wardrobe.WardrobeStages.InRotation(list, shop, record));
    }

    /// <summary>The place of a core's level by its index in the core's list, or null.</summary>
    public static LevelPlace? Find(QX_SceneManagement_SceneSerializationData core, int index)
    {
        var levels = QX_DataControl_GameDataController.Instance.CoreSceneDataRelations?.GetCoreDataRelation(core.Name)?.coreScenesData?.coreProgressions;
        return levels is { Count: > 0 } ? Find(QX_SceneManagement_ProgressionIndex.Pick(levels, index, "core progressions").scene.Name) : null;
    }

    /// <summary>The place of one level, or null when the main progression never reaches it.</summary>
    public static LevelPlace? Find(string level)
    {
        foreach (var place in All())
        {
            if (string.Equals(place.Level, level, StringComparison.Ordinal))
            {
                return place;
            }
        }

        return null;
    }
}
