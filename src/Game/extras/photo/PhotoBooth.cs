using System.Diagnostics;
using Core.Extras;
using PhotoSystem.Scripts;
using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.Photos;

/// <summary>
/// The level's photo booth: a dedicated photo camera framing the player, and the saver that keeps each photo as a
/// record under the level's name. The end-of-level panel's photo button asks the current booth for a picture.
/// </summary>
public sealed class PhotoBooth : Behaviour
{
    /// <summary>The photo's size in pixels (a portrait picture of the player).</summary>
    public int photoWidth = 480;

    public int photoHeight = 640;

    private QX_Photo_RenderTextureSaver? _saver;
    private QX_Photo_PhotoSaveAndReload? _photos;

    /// <summary>The booth of the loaded level, if it has one.</summary>
    public static PhotoBooth? Current => TheOne<PhotoBooth>.Current;

    /// <summary>Main-thread milliseconds the last capture took: the render in the press's frame plus the read-back
    /// in the next (the save runs on a worker and is logged apart).</summary>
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

    protected override void OnEnable() => TheOne<PhotoBooth>.Set(this);

    protected override void OnDisable() => TheOne<PhotoBooth>.Clear(this);

    // Saves finish on a worker; their log lines come out here, on the main thread.
    protected override void Update()
    {
        var saves = PhotoSaves.Current;
        if (saves.PendingCount > 0)
        {
            saves.Report(wait: false);
        }
    }

    // A level that goes while its photo is still being written waits for it.
    protected override void OnDestroy() => PhotoSaves.Current.Report(wait: true);

    /// <summary>
    /// Takes the photo and saves it under the level's name: the camera renders in this frame, the pixels are read
    /// back in the next (then shown gets the picture) and the record is written on a worker thread (then saved hears
    /// whether it was written).
    /// </summary>
    public void TakePhoto(Action<Sprite>? shown = null, Action<bool>? saved = null)
    {
        if (_photos is null || _saver is null)
        {
            return;
        }

        var id = sceneObject.scene?.name ?? "Photo";
        var watch = Stopwatch.StartNew();
        var saver = _saver;
        saver.SaveOverTwoFrames(QX_Photo_PhotoSaveAndReload.LatestKey, sprite =>
        {
            LastCaptureMs = RenderMs + saver.LastReadBackMs;
            // The host's stopwatch time of the previous frame: the whole frame of the press.
            PressFrameMs = Time.realFrameTime * 1000.0;
            PhotoSaves.Current.Start(id, (Texture2D)sprite.texture!, RenderMs, saver.LastReadBackMs, PressFrameMs, saved);
            shown?.Invoke(sprite);
        });
        RenderMs = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Wall-clock milliseconds of the whole frame of the last press (0 where the host does not time frames).</summary>
    public double PressFrameMs { get; private set; }

    /// <summary>Milliseconds the photo camera's render took in the frame of the press.</summary>
    public double RenderMs { get; private set; }
}
