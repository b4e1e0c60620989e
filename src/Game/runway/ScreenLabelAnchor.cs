/*
 * Projects a world point through the camera after the frame's other updates and writes the result
 * into a label's anchored position, so the label follows that point on its canvas.
 */
using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Runway;

/// <summary>Keeps a screen label over a point in the world (the model's floating name tag), hidden behind the camera.</summary>
public sealed class ScreenLabelAnchor : Behaviour
{
    public Transform? worldPoint;
    public Camera? camera;
    public RectTransform? label;

    protected override void LateUpdate()
    {
        if (label is null || !worldPoint.Exists())
        {
            return;
        }

        if (!camera.Exists())
        {
            camera = Camera.main;
        }

        var canvas = label.GetComponentInParent<Canvas>();
        if (camera is null || canvas is null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(worldPoint.position);
        var visible = screen.Z > 0f;
        if (label.sceneObject.activeSelf != visible)
        {
            label.sceneObject.SetActive(visible);
        }

        // Screen pixels become canvas units by division: at a scale factor of 2, pixel 600 lands
        // at 300. A factor of zero or less counts as 1, which avoids dividing by zero.
        var scale = canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.Zero;
        label.anchoredPosition = new Vector2(screen.X, screen.Y) / scale;
    }
}
