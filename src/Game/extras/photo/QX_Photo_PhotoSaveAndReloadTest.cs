using Core.Utility;
using PoseParty.Engine;

namespace PhotoSystem.Scripts;

/// <summary>A control-bound tester: takes and saves a photo, or loads one and shows it on a sprite renderer.</summary>
public class QX_Photo_PhotoSaveAndReloadTest : Behaviour
{
    public QX_Photo_PhotoSaveAndReload? photoSaveAndReload;

    public SpriteRenderer? spriteRenderer;

    protected override void Awake() => photoSaveAndReload = GetComponent<QX_Photo_PhotoSaveAndReload>();

    public void TakeAndSavePhoto(string id) => photoSaveAndReload?.TakeAndSavePhoto(id);

    public void LoadAndSetPhoto(string id)
    {
        var texture = photoSaveAndReload?.LoadPhoto(id);
        if (texture is not null && spriteRenderer is not null)
        {
            spriteRenderer.sprite = QX_Renderer_Texture_TextureUtility.ToSprite(texture);
        }
    }
}
