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
        cam.enabled = false;
    }

    /// <summary>Takes a photo, keeps it under the id (replacing an earlier one) and returns it.</summary>
    public Sprite Save(string imageID)
    {
        var sprite = QX_Renderer_Texture_TextureUtility.ToSprite(CamCapture(imageID));
        QX_Utility_DictionaryUtility.SetOrAdd(_photos, imageID, sprite);
        return sprite;
    }

    /// <summary>The photo kept under the id; null when none was taken.</summary>
    public Sprite? GetImage(string imageID) => _photos.GetValueOrDefault(imageID);

    private Texture2D CamCapture(string imageID)
    {
        _ = imageID;
        var camera = cam ?? throw new InvalidOperationException($"The photo saver on '{sceneObject.name}' has no camera.");
        var target = camera.targetTexture ?? throw new InvalidOperationException($"The photo camera '{camera.sceneObject.name}' has no target texture.");
        camera.enabled = true;
        RenderTexture.active = target;
        try
        {
            camera.Render();
            var texture = new Texture2D(target.width, target.height);
            texture.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
            texture.Apply();
            return texture;
        }
        finally
        {
            camera.enabled = false;
            RenderTexture.active = null;
        }
    }
}
