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

        if (camera is null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(worldPoint.position);
        var visible = screen.Z > 0f;
        if (label.sceneObject.activeSelf != visible)
        {
            label.sceneObject.SetActive(visible);
        }

        // A UI object's world position is in screen pixels, wherever the canvas's safe area sits in the window.
        label.position = new Vector3(screen.X, screen.Y, 0f);
    }
}
