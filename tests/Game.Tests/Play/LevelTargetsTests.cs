/*
 * Starts a real level, spoils the first target in one chosen way, and checks that the level's
 * target check reports it. Each case moves either the handle or its marker, runs the check on the
 * live play system and searches the collected problems for the expected words. The untouched level
 * must give no problems, which shows that the reports come from the change.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Checks;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Play;

/// <summary>validate's target checks: a real level passes, and each way a target can mean nothing is reported.</summary>
public sealed class LevelTargetsTests
{
    private const string Level = "Level_Dance_04";

    private static PlaySystem StartLevel(GameHost host)
    {
        host.Start(new GameStartOptions { StartLevel = Level });
        // The instance may exist before the named scene does, so both are awaited, and a further
        // 12 frames run before anything is moved.
        host.StepUntil(() => !PlaySystem.IsNull && host.Runtime.Scenes.GetByName(Level) is not null, limit: 30);
        host.Step(12);
        return PlaySystem.Instance;
    }

    /// <summary>Where on the marker's depth plane a world point of a figure is seen from the pose view.</summary>
    private static Vector3 InFrontOf(PlaySystem play, Vector3 point, float z)
    {
        var camera = play.PlayCamera!;
        // The camera has to be in the pose view first, because whether a marker covers a figure
        // depends on where it is seen from.
        LevelTargets.MoveToPoseView(camera);
        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector3(screen.X, screen.Y, 0f));
        // Solves the ray for the given depth: with origin Z at -10, direction Z at 0.5 and a plane
        // at 0, t is 20. The ray must not run parallel to the plane, or this divides by zero.
        var t = (z - ray.origin.Z) / ray.direction.Z;
        return ray.origin + (ray.direction * t);
    }

    [Theory]
    [InlineData("none", null)]
    [InlineData("start on marker", "starts 0.000 from its marker")]
    [InlineData("sunk", "below the floor")]
    [InlineData("face", "drawn over the face of the figure 'Figure1'")]
    [InlineData("body", "drawn over the body of the figure 'Figure1'")]
    public void A_target_that_means_nothing_is_reported(string change, string? expected)
    {
        using var host = new GameHost();
        var play = StartLevel(host);
        var target = play.IKTargets[0];
        var marker = target.indicatorTransform!;
        var figure = play.Figures[0].transform;
        var z = marker.position.Z;
        // "none" matches no case, so the level is checked as it was loaded.
        switch (change)
        {
            case "start on marker":
                // Only X and Y are taken from the marker; the handle keeps its own depth.
                target.transform.position = new Vector3(marker.position.X, marker.position.Y, target.transform.position.Z);
                break;
            case "sunk":
                marker.position = new Vector3(marker.position.X, 0.05f, z);
                break;
            case "face":
                marker.position = InFrontOf(play, figure.Find("Hips/Spine/Chest/Neck/Head")!.position + new Vector3(0f, 0.12f, 0f), z);
                break;
            case "body":
                marker.position = InFrontOf(play, figure.Find("Hips/Spine")!.position, z);
                break;
        }

        var problems = new List<string>();
        LevelTargets.CheckLevel(Level, play, problems);

        if (expected is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // One message must hold both the fault and the target's name, so a report about
            // another target does not satisfy the test.
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal) && p.Contains(target.name, StringComparison.Ordinal));
        }
    }
}
