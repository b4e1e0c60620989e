using System.Globalization;
using System.Numerics;
using BaseProject.CoreExtras.DragAndDropMechanic;
using Core;
using Core.Extras;
using Core.Extras.MoverInCameraDirection;
using Core.Extras.Physics;
using Core.Extras.Rotator;
using Core.Optimization;
using PoseParty.Engine;
using PoseParty.Game.Runway;
using Stylora.CharacterNamespace.Shared;
using Stylora.NearestObjectSelectorWhenTapped;

namespace PoseParty.Game.Checks;

/// <summary>
/// Proves that a runway level can be finished: every garment can be picked on screen, carried onto the model
/// within the drop angle and worn by the model's customizer, and nothing stands on the runway's walk.
/// Also names the framework's movement and activation behaviours that no level puts to use.
/// </summary>
public static class RunwayWinnability
{
    /// <summary>Half the width of the walk's corridor, and its height band above the runway.</summary>
    private const float CorridorHalfWidth = 0.45f;
    private const float CorridorBottom = 0.1f;
    private const float CorridorTop = 1.9f;

    /// <summary>The behaviours every one of which some shipped level must use (a subclass counts).</summary>
    public static readonly Type[] FrameworkBehaviours =
    [
        typeof(QX_Optimization_ActivatedObjectUsingNode), typeof(QX_Movement_TransformTweener), typeof(QX_Movement_BH_Pursuer),
        typeof(QX_Movement_BH_PursuerWithPhysics), typeof(QX_Movement_BH_RotatorObject), typeof(QX_Movement_BH_MoverInCameraDirectionWithInput),
        typeof(QX_Movement_BodyController), typeof(QX_DragAndDrop_DragAndDropObjectSelector), typeof(QX_DragAndDrop_DragAndDropObject),
        typeof(QX_Extras_CenterTransform), typeof(QX_Extras_EnableRandom), typeof(QX_Extras_ObjectEnabler), typeof(QX_Extras_ObjectVibrator),
        typeof(QX_Extras_AINameTag), typeof(QX_Extras_ComponentGetterFromRelatives), typeof(QX_Extras_RangeBehaviour),
        typeof(QX_TargetSystem_TargetGetterByTag), typeof(QX_TargetSystem_TargetGetterTagWithChildren), typeof(QX_BH_Collecting_Collector),
        typeof(QX_BH_Collecting_Collectable), typeof(QX_Movement_Follow_Follower), typeof(QX_Movement_Follow_FollowerWithTarget),
        typeof(QX_Physics_RigidBodyBase), typeof(QX_Physics_AdditionalVelocityApplier), typeof(HoverDrone),
    ];

    /// <summary>Adds the type of every component in the loaded scenes, inactive ones included.</summary>
    public static void CollectComponentTypes(HashSet<Type> used)
    {
        foreach (var component in SceneObject.FindObjectsOfType<Component>(includeInactive: true))
        {
            used.Add(component.GetType());
        }

        // Activators are made at run time by the objects they watch.
        foreach (var watched in SceneObject.FindObjectsOfType<QX_Optimization_ActivatedObject>(includeInactive: true))
        {
            used.Add(watched.deactivatePermanent ? typeof(QX_Optimization_ObjectActivatorDestroyIfBehind) : typeof(QX_Optimization_ObjectActivator));
        }
    }

    /// <summary>The framework behaviours (and the two activators) that no type in used is or derives from.</summary>
    public static List<Type> Unused(IReadOnlyCollection<Type> used)
    {
        var unused = new List<Type>();
        var required = new List<Type>(FrameworkBehaviours)
        {
            typeof(QX_Optimization_ObjectActivator),
            typeof(QX_Optimization_ObjectActivatorDestroyIfBehind),
        };
        foreach (var type in required)
        {
            var found = false;
            foreach (var u in used)
            {
                if (type.IsAssignableFrom(u))
                {
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                unused.Add(type);
            }
        }

        return unused;
    }

    /// <summary>Checks a running runway level whose camera has settled on the dressing view.</summary>
    public static void CheckLevel(string levelName, RunwayShow show, List<string> problems)
    {
        var label = $"level {levelName}";
        var selector = show.selector;
        var camera = Camera.main;
        if (selector is null || selector.target is null || selector.customizer is null || camera is null)
        {
            problems.Add($"{label}: the runway show needs a wardrobe selector with a target and a customizer, and a main camera.");
            return;
        }

        if (selector.objectsToSelect.Count == 0)
        {
            problems.Add($"{label}: the wardrobe has no garments to drag.");
        }

        if (!(selector.maxAngleToDrop > 0f) || !(selector.maxAngleToSelect > 0f))
        {
            problems.Add($"{label}: the select and drop angles must be above 0.");
        }

        var target = selector.target.position;
        if (!OnScreen(camera, target))
        {
            problems.Add($"{label}: the drop target '{selector.target.name}' is not on the screen.");
        }

        var wearable = selector.customizer.GetComponentsInChildren<CustomizableItemBySettingActive>(true);
        foreach (var item in selector.objectsToSelect)
        {
            // Each garment is dropped on its own place on the model.
            var place = selector.TargetFor(item) ?? selector.target;
            if (!place.IsChildOf(selector.customizer.transform))
            {
                problems.Add($"{label}: garment '{item.name}' is dropped on '{place.name}', which is not part of the model.");
            }

            CheckGarment(label, item, selector, camera, place.position, wearable, problems);
        }

        CheckCorridor(label, show, problems);
    }

    private static void CheckGarment(string label, QX_DragAndDrop_DragAndDropObject item, QX_DragAndDrop_DragAndDropObjectSelector selector,
        Camera camera, Vector3 target, CustomizableItemBySettingActive[] wearable, List<string> problems)
    {
        var name = $"{label}: garment '{item.name}'";
        var garment = item.GetComponent<WardrobeItem>();
        if (garment is null)
        {
            problems.Add($"{name} has no WardrobeItem.");
        }
        else if (Array.FindIndex(wearable, w => w.customizationType == garment.customizationType && w.id == garment.itemId) < 0)
        {
            problems.Add($"{name}: the model has no {garment.customizationType} item '{garment.itemId}' to wear.");
        }

        var mover = item.GetComponent<QX_Movement_BH_MoverInCameraDirectionWithInput>();
        if (mover is null || !(mover.movementSpeed > 0f))
        {
            problems.Add($"{name} needs a camera-plane mover with a speed above 0.");
            return;
        }

        var centre = item.Center.position;
        if (!OnScreen(camera, centre))
        {
            problems.Add($"{name} cannot be picked: its centre is off the screen.");
            return;
        }

        // A tap on this garment's centre must not pick an earlier one instead.
        var ray = Vector3.Normalize(centre - camera.transform.position);
        foreach (var other in selector.objectsToSelect)
        {
            if (ReferenceEquals(other, item))
            {
                break;
            }

            var angle = MathUtil.Angle(ray, other.Center.position - camera.transform.position);
            if (angle < selector.maxAngleToSelect)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{name} cannot be picked: '{other.name}' lies {angle:F2} degrees from its centre, inside the select angle."));
            }
        }

        // The mover keeps the garment's depth: carried to where the target's ray crosses that depth, it lies on the target.
        var depth = Vector3.Dot(item.transform.position - camera.transform.position, camera.transform.forward);
        var towards = Vector3.Normalize(target - camera.transform.position);
        var along = Vector3.Dot(towards, camera.transform.forward);
        var landing = camera.transform.position + (towards * (depth / along));
        var dropAngle = MathUtil.Angle(target - camera.transform.position, landing - camera.transform.position);
        if (!(depth > 0f) || dropAngle >= selector.maxAngleToDrop || !OnScreen(camera, landing))
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"{name} cannot be dropped onto the target from a drag on the screen (drop angle {dropAngle:F2})."));
        }
    }

    private static void CheckCorridor(string label, RunwayShow show, List<string> problems)
    {
        if (show.model is null || show.walkEnd is null || show.walkPoint is null || !(show.walkTime > 0f))
        {
            problems.Add($"{label}: the runway show needs a model, a walk point, a walk end and a walk time above 0.");
            return;
        }

        var start = show.model.position;
        var end = show.walkEnd.position;
        var lowZ = MathF.Min(start.Z, end.Z) + 0.6f;
        var highZ = MathF.Max(start.Z, end.Z) + 0.3f;
        foreach (var renderer in SceneObject.FindObjectsOfType<MeshRenderer>(includeInactive: true))
        {
            var t = renderer.transform;
            if (t.IsChildOf(show.model) || t.GetComponentInParent<Rigidbody>(true) is not null
                || t.GetComponentInParent<QX_DragAndDrop_DragAndDropObject>(true) is not null)
            {
                // The model, the bodies that move with it and the garments themselves.
                continue;
            }

            var b = renderer.bounds;
            if (b.max.Y > CorridorBottom && b.min.Y < CorridorTop && b.max.X > -CorridorHalfWidth && b.min.X < CorridorHalfWidth
                && b.max.Z > lowZ && b.min.Z < highZ)
            {
                problems.Add($"{label}: '{renderer.name}' stands on the runway's walk.");
            }
        }
    }

    private static bool OnScreen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return s.Z > 0f && s.X >= 0f && s.Y >= 0f && s.X <= Screen.width && s.Y <= Screen.height;
    }
}
