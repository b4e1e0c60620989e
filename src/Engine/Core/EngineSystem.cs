namespace PoseParty.Engine;

/// <summary>
/// An engine service that takes part in the frame at fixed places (physics, tweens, animation...).
/// One instance per runtime, created on first use through <see cref="Runtime.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>After every behaviour's FixedUpdate, once per fixed step.</summary>
    protected internal virtual void OnFixedStep()
    {
    }

    /// <summary>After the frame's routines resumed: tweens advance here.</summary>
    protected internal virtual void OnTweens()
    {
    }

    /// <summary>Before LateUpdate: controllers sample, IK pass, rig constraints, animation events.</summary>
    protected internal virtual void OnAnimation()
    {
    }

    /// <summary>After LateUpdate, before the host draws: cameras settle here.</summary>
    protected internal virtual void OnBeforeDraw()
    {
    }
}

/// <summary>Draws a frame; Desktop implements it with the window.</summary>
public interface IFrameHost
{
    /// <summary>Draws the frame (called between LateUpdate and the end-of-frame routines).</summary>
    void Draw(Runtime runtime);
}
