/*
 * Pulls collectables into a collector that they touch. The collector's trigger checks the tag and
 * the component, then passes its tip and speed to the collectable, which runs its own flight.
 * CollectRoutine steers towards the target's current position each frame, so a moving tip is
 * followed, and calls OnCollected within nearDistance. Subclasses can change the start, the
 * movement and the arrival through the virtual methods.
 */
using System.Collections;
using BaseProject.Core.Utility;
using PoseParty.Engine;

namespace Core.Extras;

/// <summary>A trigger volume that pulls tagged collectables to its tip.</summary>
public class QX_BH_Collecting_Collector : Behaviour
{
    public string[] targetTags = [];
    public float collectSpeed = 1f;
    public Transform? tip;

    protected override void Start()
    {
        if (tip is null)
        {
            tip = transform;
        }
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (QX_Utility_ComponentUtilities.CompareTags(other, targetTags)
            && other.GetComponent<QX_BH_Collecting_Collectable>() is { } collectable)
        {
            Collect(collectable);
        }
    }

    /// <summary>
    /// The fallback covers a trigger that fires before Start has filled in the tip.
    /// </summary>
    protected virtual void Collect(QX_BH_Collecting_Collectable collectable) => collectable.Collect(tip ?? transform, collectSpeed);
}

/// <summary>Flies to a collector's tip once, and is destroyed on arrival.</summary>
public class QX_BH_Collecting_Collectable : Behaviour
{
    public float nearDistance = 0.2f;
    public Transform? target;
    public float Speed;
    public bool CanBeCollected = true;
    private Routine? _ticker;

    public void Collect(Transform targetTransform, float speed)
    {
        if (!CanBeCollected)
        {
            return;
        }

        Speed = speed;
        target = targetTransform;
        // Cleared before the hook and the routine start, so a second collector, or a call from
        // within the hook, cannot start another flight.
        CanBeCollected = false;
        OnCollectStarted();
        _ticker = StartRoutine(CollectRoutine());
    }

    /// <summary>Stops the flight for good: a cancelled collectable is never collected again.</summary>
    public void CancelCollect()
    {
        // Before a flight there is no routine to stop and CanBeCollected is left alone, so a
        // cancel at that point changes nothing.
        if (_ticker is not null)
        {
            StopRoutine(_ticker);
            _ticker = null;
        }
    }

    protected virtual void OnCollectStarted()
    {
    }

    protected virtual void OnCollectUpdate(System.Numerics.Vector3 moveDirection) =>
        transform.Translate(moveDirection * Speed * Time.deltaTime, Space.World);

    protected virtual void OnCollected() => Destroy(sceneObject);

    private IEnumerator CollectRoutine()
    {
        while (true)
        {
            // While the target is gone or inactive the collectable waits in place; it flies on if
            // the target becomes active again.
            if (target.Exists() && target.sceneObject.activeInHierarchy)
            {
                var d = target.position - transform.position;
                var length = d.Length();
                // This test also keeps the division below from a zero length, provided
                // nearDistance is above 0. A step shorter than twice nearDistance cannot jump
                // across a still target's zone: for 0.2 at 60 frames per second, that means a
                // Speed below 24.
                if (length < nearDistance)
                {
                    OnCollected();
                    yield break;
                }

                OnCollectUpdate(d / length);
            }

            yield return null;
        }
    }
}
