/*
 * Blends an object's pose from where it stands towards a goal, one step per frame. Each MakeTween
 * overload stops the running tween, then starts a routine that records the start pose and writes a
 * new blend every frame. One overload follows a transform that may move; the other takes a fixed
 * pose in world or local space. _currentRoutine ties them together: it lets a new call cancel the
 * old tween, and IsTweening reads it.
 */
using System.Collections;
using System.Numerics;
using PoseParty.Engine;

namespace Core;

/// <summary>Moves and turns its object to a goal over a time, frame by frame; one tween at a time.</summary>
public class QX_Movement_TransformTweener : Behaviour
{
    private Routine? _currentRoutine;

    /// <summary>True while a tween runs.</summary>
    public bool IsTweening => _currentRoutine is not null;

    /// <summary>Towards a transform whose world position and rotation are read anew every step.</summary>
    public void MakeTween(Transform targetTransform, float tweenTime)
    {
        // Stopped first, since two routines would both write the transform each frame. The new
        // tween then starts from the pose the old one left.
        StopCurrent();
        Keep(StartRoutine(TweenContinuous(targetTransform, tweenTime)));
    }

    public void MakeTween(Vector3 position, Quaternion rotation, float tweenTime, Space space)
    {
        StopCurrent();
        Keep(StartRoutine(TweenContinuous(position, rotation, tweenTime, space)));
    }

    // A tween of no time has already ended inside StartRoutine.
    private void Keep(Routine routine) => _currentRoutine = routine.IsRunning ? routine : null;

    private void StopCurrent()
    {
        if (_currentRoutine is not null)
        {
            StopRoutine(_currentRoutine);
            _currentRoutine = null;
        }
    }

    private IEnumerator TweenContinuous(Transform targetTransform, float tweenTime)
    {
        var passed = 0f;
        // The start pose is read once and kept. Blending from the current pose instead would
        // compound the steps and bend the even pace.
        var startPos = transform.position;
        var startRot = transform.rotation;
        while (passed < tweenTime)
        {
            // The loop condition means tweenTime is above zero here, so the division holds. At
            // ratio 0.5 the object is midway between its start and where the target is now.
            TweenInFrameWorld(startPos, startRot, targetTransform, passed / tweenTime);
            yield return null;
            passed += Time.deltaTime;
        }

        // Lets IsTweening turn false without outside help. With no time to run, this happens
        // before Keep receives the routine, which is why Keep checks IsRunning.
        _currentRoutine = null;
    }

    private IEnumerator TweenContinuous(Vector3 position, Quaternion rotation, float tweenTime, Space space)
    {
        var passed = 0f;
        // The start pose must be read in the same space as the goal, or the blend would mix
        // parent-relative and world values.
        var local = space == Space.Self;
        var startPos = local ? transform.localPosition : transform.position;
        var startRot = local ? transform.localRotation : transform.rotation;
        while (passed < tweenTime)
        {
            var ratio = passed / tweenTime;
            if (local)
            {
                TweenInFrameLocal(startPos, startRot, position, rotation, ratio);
            }
            else
            {
                TweenInFrameWorld(startPos, startRot, position, rotation, ratio);
            }

            yield return null;
            passed += Time.deltaTime;
        }

        _currentRoutine = null;
    }

    private void TweenInFrameWorld(Vector3 startPos, Quaternion startRot, Vector3 targetPos, Quaternion targetRotation, float ratio)
    {
        var (p, r) = Blend(startPos, startRot, targetPos, targetRotation, ratio);
        transform.SetPositionAndRotation(p, r);
    }

    // The goal's world position: its local one would be wrong for any goal with a parent.
    private void TweenInFrameWorld(Vector3 startPos, Quaternion startRot, Transform targetTransform, float ratio) =>
        TweenInFrameWorld(startPos, startRot, targetTransform.position, targetTransform.rotation, ratio);

    private void TweenInFrameLocal(Vector3 startPos, Quaternion startRot, Vector3 targetPos, Quaternion targetRotation, float ratio)
    {
        var (p, r) = Blend(startPos, startRot, targetPos, targetRotation, ratio);
        transform.SetLocalPositionAndRotation(p, r);
    }

    private static (Vector3 Position, Quaternion Rotation) Blend(Vector3 startPos, Quaternion startRot, Vector3 targetPos,
        Quaternion targetRotation, float ratio)
    {
        var t = Mathf.Clamp01(ratio);
        // Position moves in a straight line: from 4 to 12 at 0.25 gives 6. Quaternion.Lerp
        // normalises its result and takes the shorter way round.
        return (startPos + ((targetPos - startPos) * t), Quaternion.Lerp(startRot, targetRotation, t));
    }
}
