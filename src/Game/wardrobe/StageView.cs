using PoseParty.Engine;

namespace PoseParty.Game.Wardrobe;

/// <summary>The root of a stage's template: the stage's own meshes for the wardrobe, and the colour of its sky.</summary>
public sealed class StageView : Behaviour
{
    /// <summary>The sky's horizon colour, the clear colour behind the stage in its card and preview.</summary>
    public Color sky = Color.white;

    public const string TemplateFolder = "Stages/";
}
