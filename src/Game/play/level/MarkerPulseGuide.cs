using PoseParty.Engine;
using Stylora.Guides;

namespace PoseParty.Game.Play;

/// <summary>A guide on a marker: while active, the marker's glow pulses with the material animator.</summary>
public sealed class MarkerPulseGuide : QX_Guide_Guide
{
    public QX_Renderer_Material_MaterialAnimator? animator;

    public override void Activate()
    {
        if (animator is null || animator.IsAnimating)
        {
            return;
        }

        animator.sceneObject.SetActive(true);
        animator.StartAnimation();
    }

    public override void Complete()
    {
        if (animator is null)
        {
            return;
        }

        animator.StopAnimation();
        animator.sceneObject.SetActive(false);
    }

    public override void MakeSuccess() => Complete();
}
