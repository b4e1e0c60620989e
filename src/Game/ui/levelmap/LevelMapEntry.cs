using Core;

namespace PoseParty.Game.UI;

/// <summary>One level on the map: where it sits in its core, the progression step it was reached at, its stage and stars.</summary>
public sealed class LevelMapEntry
{
    public required QX_SceneManagement_SceneSerializationData Core { get; init; }

    /// <summary>The level's place in its core's list of levels.</summary>
    public required int CoreIndex { get; init; }

    /// <summary>The main progression step the level was first reached at (its stage follows it).</summary>
    public required int Step { get; init; }

    public required string Level { get; init; }

    public required string Stage { get; init; }

    public int Stars { get; set; }

    /// <summary>Won at least once: the map replays it.</summary>
    public bool Won { get; set; }

    /// <summary>The level the saved progression plays next.</summary>
    public bool IsCurrent { get; set; }

    /// <summary>"LEVEL 7": the step's number as the HUD counts levels.</summary>
    public required string Title { get; init; }

    /// <summary>"Beach stage".</summary>
    public required string Subtitle { get; init; }
}
