using System.Globalization;
using System.Numerics;
using PoseParty.Engine;
using PoseParty.Game.Development;
using PoseParty.Game.Runway;
using Stylora.NearestObjectSelectorWhenTapped;

namespace PoseParty.Game.Checks;

/// <summary>
/// How close the camera comes to the crowd and the props of a runway level: the distance from the real camera to
/// the box of every drawn part of the level (spectators, lights, speakers, the rail, the pet, the drone, balloons and
/// flowers, shown or not yet), sampled frame by frame. The model, the garments and the flat floor are left out.
/// </summary>
public sealed class RunwayCameraClearance
{
    /// <summary>The least distance the camera keeps from every spectator and prop.</summary>
    public const float MinClearance = 0.4f;

    /// <summary>Floor pieces (the runway, its edges, the hall floor) are no lower than this above the ground.</summary>
    private const float FloorTop = 0.12f;

    private readonly List<Renderer> _obstacles = [];

    public RunwayCameraClearance(RunwayShow show)
    {
        foreach (var renderer in SceneObject.FindObjectsOfType<Renderer>(includeInactive: true))
        {
            if (renderer is not (MeshRenderer or SkinnedMeshRenderer) || renderer.sceneObject.scene != show.sceneObject.scene)
            {
                continue;
            }

            var t = renderer.transform;
            if ((show.model is not null && t.IsChildOf(show.model)) || t.GetComponentInParent<QX_DragAndDrop_DragAndDropObject>(true) is not null
                || renderer.bounds.max.Y < FloorTop)
            {
                continue;
            }

            _obstacles.Add(renderer);
        }
    }

    /// <summary>The drawn parts the camera must keep clear of.</summary>
    public int ObstacleCount => _obstacles.Count;

    /// <summary>The least distance seen so far, and what it was from and in which state.</summary>
    public float Closest { get; private set; } = float.PositiveInfinity;

    public string ClosestName { get; private set; } = string.Empty;

    public RunwayShow.State ClosestState { get; private set; }

    public int Samples { get; private set; }

    /// <summary>Measures the main camera's distance to every part still in the level.</summary>
    public void Sample(RunwayShow.State state)
    {
        var camera = Camera.main;
        if (camera is null)
        {
            return;
        }

        Samples++;
        var at = camera.transform.position;
        foreach (var renderer in _obstacles)
        {
            if (!renderer.Exists())
            {
                // Spectators behind the model go for good.
                continue;
            }

            var d = Distance(at, renderer.bounds);
            if (d < Closest)
            {
                Closest = d;
                var root = renderer.transform.root;
                ClosestName = ReferenceEquals(root, renderer.transform) ? renderer.name : root.name + "/" + renderer.name;
                ClosestState = state;
            }
        }
    }

    /// <summary>Distance from a point to a box; 0 inside it.</summary>
    public static float Distance(Vector3 point, Bounds box)
    {
        var outside = Vector3.Max(Vector3.Zero, Vector3.Max(box.min - point, point - box.max));
        return outside.Length();
    }

    /// <summary>
    /// Plays a loaded runway level through its pointer path (the autoplayer dresses the model) to the end of the
    /// finale, measuring the camera every frame, and reports a camera that comes within <see cref="MinClearance"/>.
    /// </summary>
    public static RunwayCameraClearance CheckPlayed(string levelName, RunwayShow show, Action<IInputSource> step, List<string> problems, int frameLimit = 4000)
    {
        var clearance = new RunwayCameraClearance(show);
        var player = new AutoPlayer(1);
        for (var frame = 0; frame < frameLimit; frame++)
        {
            if (show.state == RunwayShow.State.Completed && show.StateTime > 0.5f)
            {
                break;
            }

            step(player);
            clearance.Sample(show.state);
        }

        if (show.state != RunwayShow.State.Completed)
        {
            problems.Add($"level {levelName}: played by the autoplayer, the runway show did not reach its end (it stopped in {show.state}).");
        }

        if (clearance.Closest < MinClearance)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"level {levelName}: the camera comes within {clearance.Closest:F2} of '{clearance.ClosestName}' while {clearance.ClosestState} (at least {MinClearance} needed)."));
        }

        return clearance;
    }
}
