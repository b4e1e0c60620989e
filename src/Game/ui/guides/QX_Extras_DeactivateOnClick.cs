using Core;

namespace _Scripts._UI;

/// <summary>Hides its own object at the first tap that the UI does not take.</summary>
public sealed class QX_Extras_DeactivateOnClick : QX_Input_InputHandler
{
    protected override void OnTap() => sceneObject.SetActive(false);
}
