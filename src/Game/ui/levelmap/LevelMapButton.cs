using PoseParty.Engine;

namespace PoseParty.Game.UI;

/// <summary>A button that opens the level map of the UI scene (the map lives in another scene than the level's buttons).</summary>
public sealed class LevelMapButton : Behaviour
{
    /// <summary>Button target.</summary>
    public void Open() => LevelMap.Current?.Open();
}
