using System.Numerics;
using PoseParty.Engine;

namespace Core.Utility;

/// <summary>Render textures to readable textures, and textures to sprites.</summary>
public static class QX_Renderer_Texture_TextureUtility
{
    /// <summary>Reads the whole render texture into a new RGB texture; the active render texture is left as it was.</summary>
    public static Texture2D ToTexture2D(RenderTexture rTex)
    {
        ArgumentNullException.ThrowIfNull(rTex);
        var texture = new Texture2D(rTex.width, rTex.height, TextureFormat.RGB24, false);
        var previous = RenderTexture.active;
        RenderTexture.active = rTex;
        try
        {
            texture.ReadPixels(new Rect(0, 0, rTex.width, rTex.height), 0, 0);
            texture.Apply();
        }
        finally
        {
            RenderTexture.active = previous;
        }

        return texture;
    }

    /// <summary>A sprite over the whole texture, pivot at the centre.</summary>
    public static Sprite ToSprite(Texture2D rTex)
    {
        ArgumentNullException.ThrowIfNull(rTex);
        return Sprite.Create(rTex, new Rect(0, 0, rTex.width, rTex.height), new Vector2(0.5f, 0.5f));
    }

    public static Sprite ToSprite(RenderTexture rTex) => ToSprite(ToTexture2D(rTex));
}
