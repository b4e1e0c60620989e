/*
 * Polls the distance between a watched object and its target and raises events when the object
 * crosses its activation distance. StartActivate stores the object and starts a routine whose
 * rounds call HandleActivation, which compares the distance with the object's IsActive flag and
 * goes through the overridable Make methods. The subclass overrides the deactivation step to
 * choose between switching off and permanent removal. The switching itself is done by the event
 * handlers; this code changes just the flag.
 */
using System.Collections;
using PoseParty.Engine;

namespace Core.Optimization;

/// <summary>Measures a watched object's distance to its target at the object's interval and tells it to switch.</summary>
public class QX_Optimization_ObjectActivator : Behaviour
{
    private const float FirstCheckDelay = 0.1f;

    public delegate void ActivationEvent();

    protected QX_Optimization_ActivatedObject? objectToActivate;

    public event ActivationEvent? Activate;

    public event ActivationEvent? Deactivate;

    public event ActivationEvent? DeactivatePermanent;

    /// <summary>The object this activator watches, or null before it starts.</summary>
    public QX_Optimization_ActivatedObject? ObjectToActivate => objectToActivate;

    public void StartActivate(QX_Optimization_ActivatedObject watched)
    {
        objectToActivate = watched;
        StartRoutine(CheckRoutine());
    }

    protected virtual void MakeObjectActivate() => Activate?.Invoke();

    protected virtual void MakeObjectDeactivate() => Deactivate?.Invoke();

    protected virtual void MakeObjectDestroy()
    {
        // Handlers run before the activator's own scene object is destroyed; the IsDestroyed test
        // in CheckRoutine then ends the checks.
        DeactivatePermanent?.Invoke();
        Destroy(sceneObject);
    }

    protected virtual void HandleActivation()
    {
        // targetObject must be set before the first check, as it is used here without a null test.
        var watched = objectToActivate!;
        var target = watched.targetObject!;
        // Strictly less: with distanceToActivate 5, a distance of 4.9 is in range and exactly 5 is
        // out.
        var needsActive = Vector3Distance(target, watched.transform) < watched.distanceToActivate;
        if (needsActive && !watched.IsActive)
        {
            MakeObjectActivate();
            watched.IsActive = true;
        }
        else if (!needsActive && watched.IsActive)
        {
            MakeObjectDeactivate();
            watched.IsActive = false;
        }
    }

    private static float Vector3Distance(Transform a, Transform b) => System.Numerics.Vector3.Distance(a.position, b.position);

    private IEnumerator CheckRoutine()
    {
        yield return Wait.Seconds(FirstCheckDelay);
        while (true)
        {
            if (!objectToActivate.Exists())
            {
                Log.Warning(name + " target object is destroyed");
                yield break;
            }

            HandleActivation();
            if (IsDestroyed)
            {
                yield break;
            }

            yield return Wait.Seconds(objectToActivate.checkInterval);
        }
    }
}

/// <summary>Destroys a watched object for good once it is both far and behind the target.</summary>
public class QX_Optimization_ObjectActivatorDestroyIfBehind : QX_Optimization_ObjectActivator
{
    /// <summary>
    /// Runs just when an active object goes out of range, so one switched off while ahead is not
    /// tested again until it has been back in range.
    /// </summary>
    protected override void MakeObjectDeactivate()
    {
        if (IsBehind())
        {
            MakeObjectDestroy();
        }
        else
        {
            base.MakeObjectDeactivate();
        }
    }

    /// <summary>Behind: the direction from the target to the object points against the target's forward.</summary>
    public bool IsBehind()
    {
        var target = objectToActivate!.targetObject!;
        var direction = objectToActivate.transform.position - target.position;
        var length = direction.Length();
        // A zero offset stays zero instead of being divided by zero; its dot product is 0, which
        // counts as not behind.
        var unit = length > 0f ? direction / length : direction;
        return System.Numerics.Vector3.Dot(unit, target.forward) < 0f;
    }
}
