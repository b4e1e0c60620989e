using System.Globalization;
using Core;
using PoseParty.Game.Play;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.UI;

/// <summary>
/// The levels reached so far, in the order they were last reached: the main progression's steps walked from the first
/// to the current one, each core's counter moving on as the progression does. A level met again (the progression wraps
/// around) moves to the end with the number and stage of that step, so the map counts levels as the HUD does and the
/// current one ("Level 37" on its stage) is the last; the current step's level is marked, every level before it is won.
/// </summary>
public static class LevelMapEntries
{
    /// <summary>The catalogue's view the walk needs.</summary>
    public interface ICatalogue
    {
        /// <summary>The core of each main progression step (wrapping around).</summary>
        IReadOnlyList<QX_SceneManagement_SceneSerializationData> Steps { get; }

        IReadOnlyList<string> LevelsOf(string core);

        /// <summary>The stages (environment scenes) a core's levels are played on, by step.</summary>
        IReadOnlyList<string> StagesOf(string core);
    }

    public static List<LevelMapEntry> Build(ICatalogue catalogue, int mainProgression, LevelStarsSaveData stars)
    {
        var entries = new List<LevelMapEntry>();
        var steps = catalogue.Steps;
        if (steps.Count == 0)
        {
            return entries;
        }

        var counters = new Dictionary<string, int>(StringComparer.Ordinal);
        var byLevel = new Dictionary<string, LevelMapEntry>(StringComparer.Ordinal);
        for (var step = 0; step <= Math.Max(0, mainProgression); step++)
        {
            var core = QX_SceneManagement_ProgressionIndex.Pick(steps, step, "progressionDatas of the main scenes data");
            var levels = catalogue.LevelsOf(core.Name);
            counters.TryGetValue(core.Name, out var index);
            counters[core.Name] = index + 1;
            if (levels.Count == 0)
            {
                continue;
            }

            var level = QX_SceneManagement_ProgressionIndex.Pick(levels, index, $"coreProgressions of the core \"{core.Name}\"");
            var wonBefore = false;
            if (byLevel.Remove(level, out var earlier))
            {
                entries.Remove(earlier);
                wonBefore = earlier.Won;
            }

            var stages = catalogue.StagesOf(core.Name);
            var stage = stages.Count > 0 ? QX_SceneManagement_ProgressionIndex.Pick(stages, step, "environment scenes") : string.Empty;
            var entry = new LevelMapEntry
            {
                Core = core,
                CoreIndex = index % levels.Count,
                Step = step,
                Level = level,
                Stage = stage,
                Stars = LevelStars.Of(stars, level),
                Title = "LEVEL " + (step + 1).ToString(CultureInfo.InvariantCulture),
                Subtitle = StageTitle(stage),
                Won = wonBefore || step < mainProgression,
                IsCurrent = step >= mainProgression,
            };
            byLevel[level] = entry;
            entries.Add(entry);
        }

        return entries;
    }

    /// <summary>"Env_Beach" reads "Beach stage".</summary>
    public static string StageTitle(string stage)
    {
        var name = stage.StartsWith("Env_", StringComparison.Ordinal) ? stage[4..] : stage;
        return name.Length == 0 ? string.Empty : name + " stage";
    }

    /// <summary>The loaded catalogue, with the stages in the rotation the player owns.</summary>
    public sealed class FromGame : ICatalogue
    {
        private readonly QX_DataControl_GameDataController _data = QX_DataControl_GameDataController.Instance;
        private readonly List<QX_SceneManagement_SceneSerializationData> _steps = [];
        private readonly List<QX_SceneManagement_SceneSerializationData> _rotation;
        private readonly Dictionary<string, List<string>> _levels = new(StringComparer.Ordinal);
        private readonly Dictionary<string, List<string>> _stages = new(StringComparer.Ordinal);

        public FromGame()
        {
            var main = _data.GetMainScenesData();
            foreach (var step in main.progressionDatas)
            {
                _steps.Add(step.core);
            }

            _rotation = WardrobeStages.InRotation(main.environmentScenes, WardrobeCardList.LoadStages(), Wardrobe.Wardrobe.Read());
        }

        public IReadOnlyList<QX_SceneManagement_SceneSerializationData> Steps => _steps;

        public IReadOnlyList<string> LevelsOf(string core)
        {
            if (!_levels.TryGetValue(core, out var names))
            {
                names = [];
                foreach (var level in _data.GetCoreSceneData(core).coreProgressions)
                {
                    names.Add(level.scene.Name);
                }

                _levels[core] = names;
            }

            return names;
        }

        public IReadOnlyList<string> StagesOf(string core)
        {
            if (!_stages.TryGetValue(core, out var names))
            {
                var own = _data.GetCoreSceneData(core).environmentScenes;
                names = [];
                foreach (var stage in own is { Count: > 0 } ? own : _rotation)
                {
                    names.Add(stage.Name);
                }

                _stages[core] = names;
            }

            return names;
        }
    }
}
