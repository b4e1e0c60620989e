using PoseParty.Engine;

namespace PoseParty.Game.Play;

/// <summary>
/// Starts a character's dance on its own after a number of frames, for showcase scenes and screenshots of the
/// dances without the play system. Sets the same animator parameters the play system sets.
/// </summary>
public sealed class DanceShowcase : Behaviour
{
    public Animator? animator;

    /// <summary>0 for the first dance, 1 for the second.</summary>
    public float danceType;

    /// <summary>1 plays the right dance, 0 the wrong one.</summary>
    public float isTrue = 1f;

    public float speed = 1f;

    /// <summary>Frames to stay in the starting state; 0 or less never starts the dance.</summary>
    public int startAfterFrames = 30;

    private int _frames;

    protected override void Start()
    {
        if (animator is null)
        {
            Log.Warning($"DanceShowcase on '{name}' has no animator.");
            return;
        }

        animator.SetFloat("DanceType", danceType);
        animator.SetFloat("IsTrue", isTrue);
    }

    protected override void Update()
    {
        if (animator is null)
        {
            return;
        }

        animator.SetFloat("Speed", speed);
        if (startAfterFrames > 0 && ++_frames == startAfterFrames)
        {
            animator.SetTrigger("Dance");
        }
    }

    // The dance clips end with these; the showcase only notes them.
    public void AnimEvent_Completed() => Log.Info($"{name}: dance completed");

    public void AnimEvent_Failed() => Log.Info($"{name}: dance failed");
}
