using System.Diagnostics;
using Core.Extras;
using PhotoSystem.Scripts;
using PoseParty.Engine;

namespace PoseParty.Game.Content;

/// <summary>
/// The level's photo booth: a dedicated photo camera framing the player, and the saver that keeps each photo as a
/// record under the level's name. The end-of-level panel's photo button asks the current booth for a picture.
/// </summary>
public sealed class PhotoBooth : Behaviour
{
    private static PhotoBooth? _current;

    /// <summary>The photo's size in pixels (a portrait picture of the player).</summary>
    public int photoWidth = 480;

    public int photoHeight = 640;

    private QX_Photo_RenderTextureSaver? _saver;
    private QX_Photo_PhotoSaveAndReload? _photos;

    /// <summary>The booth of the loaded level, if it has one.</summary>
    public static PhotoBooth? Current => _current.Exists() ? _current : null;

    /// <summary>Milliseconds the last capture took (camera render and read-back; the save is logged apart).</summary>
    public double LastCaptureMs { get; private set; }

    protected override void Awake()
    {
        // Runs before the saver wakes (it comes first on the object): the saver sizes its picture from this target.
        if (GetComponent<Camera>() is { } camera && camera.targetTexture is null)
        {
            camera.targetTexture = new RenderTexture(photoWidth, photoHeight);
        }

        _saver = GetComponent<QX_Photo_RenderTextureSaver>();
        _photos = GetComponent<QX_Photo_PhotoSaveAndReload>();
    }

    protected override void OnEnable() => _current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    /// <summary>Takes the photo, saves it under the level's name and returns it for the panel to show.</summary>
    public Sprite? TakePhoto()
    {
        if (_photos is null || _saver is null)
        {
            return null;
        }

        var watch = Stopwatch.StartNew();
        var id = sceneObject.scene?.name ?? "Photo";
        var sprite = _saver.Save(QX_Photo_PhotoSaveAndReload.LatestKey);
        LastCaptureMs = watch.Elapsed.TotalMilliseconds;
        QX_Photo_PhotoSaveAndReload.SavePhoto(id, (Texture2D)sprite.texture!);
        var saveMs = watch.Elapsed.TotalMilliseconds - LastCaptureMs;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Photo saved: {id} (capture {LastCaptureMs:F1} ms, save {saveMs:F1} ms)"));
        return sprite;
    }
}
