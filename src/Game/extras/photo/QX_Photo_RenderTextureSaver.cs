using System.Collections;
using System.Diagnostics;
using Core.Utility;
using PoseParty.Engine;

namespace Core.Extras;

/// <summary>
/// Renders a dedicated photo camera into an off-screen image on request and keeps each photo as a sprite by id.
/// The camera stays disabled except while a photo is taken.
/// </summary>
public class QX_Photo_RenderTextureSaver : Behaviour
{
    /// <summary>The photo camera; its target texture (set in the scene) gives the photo's size.</summary>
    public Camera? cam;

    private Dictionary<string, Sprite> _photos = [];

    protected override void Awake()
    {
        _photos = [];
        if (cam is null)
        {
            return;
        }

        var size = cam.targetTexture;
        var width = size?.width ?? Screen.width;
        var height = size?.height ?? Screen.height;
        cam.targetTexture = new RenderTexture(width, height, 32, RenderTextureFormat.ARGB32, RenderTextureReadWrite.sRGB)
        {
            name = "PhotoTarget",
        };
        // The GPU side now, not inside the first capture.
        cam.targetTexture.Create();
        cam.enabled = false;
    }

    /// <summary>Takes a photo, keeps it under the id (replacing an earlier one) and returns it.</summary>
    public Sprite Save(string imageID)
    {
        var sprite = QX_Renderer_Texture_TextureUtility.ToSprite(CamCapture(imageID));
        QX_Utility_DictionaryUtility.SetOrAdd(_photos, imageID, sprite);
        return sprite;
    }

    /// <summary>Milliseconds the last read-back of <see cref="SaveOverTwoFrames"/> took.</summary>
    public double LastReadBackMs { get; private set; }

    /// <summary>The photo kept under the id; null when none was taken.</summary>
    public Sprite? GetImage(string imageID) => _photos.GetValueOrDefault(imageID);

    /// <summary>
    /// Takes a photo over two frames: the camera renders now and the pixels are read back on the next frame, when
    /// the window has finished drawing them, so neither frame waits for the other's work. Then it is kept under the
    /// id like <see cref="Save"/> and handed to taken. Nothing is kept when the saver goes before the read-back.
    /// </summary>
    public void SaveOverTwoFrames(string imageID, Action<Sprite> taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        var target = RenderPhoto();
        StartRoutine(ReadBackNextFrame(imageID, target, taken));
    }

    private IEnumerator ReadBackNextFrame(string imageID, RenderTexture target, Action<Sprite> taken)
    {
        yield return null;
        var start = Stopwatch.GetTimestamp();
        var sprite = QX_Renderer_Texture_TextureUtility.ToSprite(ReadPhoto(target));
        LastReadBackMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        QX_Utility_DictionaryUtility.SetOrAdd(_photos, imageID, sprite);
        taken(sprite);
    }

    private Texture2D CamCapture(string imageID)
    {
        _ = imageID;
        return ReadPhoto(RenderPhoto());
    }

    // The camera renders once into its target and is disabled again.
    private RenderTexture RenderPhoto()
    {
        var camera = cam ?? throw new InvalidOperationException($"The photo saver on '{sceneObject.name}' has no camera.");
        var target = camera.targetTexture ?? throw new InvalidOperationException($"The photo camera '{camera.sceneObject.name}' has no target texture.");
        camera.enabled = true;
        RenderTexture.active = target;
        try
        {
            camera.Render();
            return target;
        }
        finally
        {
            camera.enabled = false;
            RenderTexture.active = null;
        }
    }

    // A new texture of the target's size with the target's pixels; afterwards no render texture is active.
    private static Texture2D ReadPhoto(RenderTexture target)
    {
        RenderTexture.active = target;
        try
        {
            var texture = new Texture2D(target.width, target.height);
            texture.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
            texture.Apply();
            return texture;
        }
        finally
        {
            RenderTexture.active = null;
        }
    }
}
