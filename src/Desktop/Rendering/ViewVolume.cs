using System.Numerics;

namespace PoseParty.Desktop;

/// <summary>
/// What a camera's picture can show: the four sides of its view (a pyramid in perspective, a box when orthographic)
/// and its near side. A software rasteriser shades every vertex of a draw before it clips, so a figure wholly outside
/// is better not drawn at all.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _position;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly bool _orthographic;

    // Perspective: the cosine and sine of the half angles; orthographic: the half width and height.
    private readonly float _cosX;
    private readonly float _sinX;
    private readonly float _cosY;
    private readonly float _sinY;

    private ViewVolume(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, bool orthographic, float cosX, float sinX, float cosY, float sinY)
    {
        _position = position;
        _forward = forward;
        _right = right;
        _up = up;
        _orthographic = orthographic;
        _cosX = cosX;
        _sinX = sinX;
        _cosY = cosY;
        _sinY = sinY;
    }

    /// <summary>A perspective view of this vertical field of view (degrees) and width-to-height aspect.</summary>
    public static ViewVolume Perspective(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float fieldOfView, float aspect)
    {
        var tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var tanX = tanY * aspect;
        var cosY = 1f / MathF.Sqrt(1f + (tanY * tanY));
        var cosX = 1f / MathF.Sqrt(1f + (tanX * tanX));
        return new ViewVolume(position, forward, right, up, false, cosX, tanX * cosX, cosY, tanY * cosY);
    }

    /// <summary>An orthographic view of this half height and width-to-height aspect.</summary>
    public static ViewVolume Orthographic(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float halfHeight, float aspect) =>
        new(position, forward, right, up, true, halfHeight * aspect, 0f, halfHeight, 0f);

    /// <summary>False only when the whole ball is outside the picture (or behind the camera).</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _position;
        var z = Vector3.Dot(d, _forward);
        if (z < -radius)
        {
            return false;
        }

        var x = MathF.Abs(Vector3.Dot(d, _right));
        var y = MathF.Abs(Vector3.Dot(d, _up));
        if (_orthographic)
        {
            return x <= _cosX + radius && y <= _cosY + radius;
        }

        // Distance outside each side plane (the planes through the camera at the half angles).
        return (x * _cosX) - (z * _sinX) <= radius && (y * _cosY) - (z * _sinY) <= radius;
    }
}
