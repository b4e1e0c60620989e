namespace PoseParty.Engine;

/// <summary>A perspective camera. Camera.main is the first enabled camera tagged "MainCamera".</summary>
public class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
}
