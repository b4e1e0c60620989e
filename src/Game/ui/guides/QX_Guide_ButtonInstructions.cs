using PoseParty.Engine;

/// <summary>A button that a tutorial reveals later: it starts shrunk to nothing and hidden.</summary>
public sealed class QX_Guide_ButtonInstructions : Behaviour
{
    public SceneObject? button;

    protected override void Start()
    {
        if (button is null)
        {
            return;
        }

        Tweens.Scale(button.transform, 0f, 0f);
        button.SetActive(false);
    }
}
