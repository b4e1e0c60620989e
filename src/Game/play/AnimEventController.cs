using PoseParty.Engine;

/// <summary>Passes end-of-dance animation events of one character to the play system, when active.</summary>
public sealed class AnimEventController : Behaviour
{
    public bool isActive;

    public void AnimEvent_Completed()
    {
        if (isActive)
        {
            PlaySystem.Instance.AnimEvent_Completed();
        }
    }

    public void AnimEvent_Failed()
    {
        if (isActive)
        {
            PlaySystem.Instance.AnimEvent_Failed();
        }
    }
}
