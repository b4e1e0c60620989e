using PhotoSystem.Scripts.Data;
using PoseParty.Engine;

namespace PhotoSystem.Scripts;

/// <summary>Turns a stored photo record back into pixels (shared by the game and the command line's export).</summary>
public static class PhotoRecords
{
    /// <summary>A texture of the record's size holding its pixels; null for an empty (never saved) record.</summary>
    public static Texture2D? ToTexture(QX_Photo_TextureSaveData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.rawTextureData is not { Length: > 0 } data)
        {
            return null;
        }

        if (record.width <= 0 || record.height <= 0 || (long)record.width * record.height * 4 != data.Length)
        {
            throw new InvalidDataException(
                $"The photo record holds {data.Length} bytes, which is not a {record.width}x{record.height} RGBA picture.");
        }

        var texture = new Texture2D(record.width, record.height);
        texture.LoadRawTextureData(data);
        texture.Apply(true);
        return texture;
    }
}
