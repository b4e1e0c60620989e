using PoseParty.Engine;

namespace PoseParty.Game.UI;

/// <summary>One pooled row of the level map: the widgets of whichever level it shows now. Its button reports the tap.</summary>
public sealed class LevelMapRow : Behaviour
{
    public LevelMap? map;
    public RectTransform? root;
    public Image? card;
    public SceneObject? focus;
    public Text? title;
    public Text? subtitle;
    public Text? badge;
    public Image? badgePill;
    public List<Image> stars = [];

    /// <summary>The entry shown, or -1.</summary>
    public int Bound { get; set; } = -1;

    /// <summary>The map's version of the marks (selection) this row was bound under.</summary>
    public int BoundVersion { get; set; } = -1;

    /// <summary>Button target.</summary>
    public void Tap() => map?.TapRow(this);
}
