using Core;

namespace PhotoSystem.Scripts.Data;

/// <summary>A captured photo's pixels and size; one file per photo id.</summary>
[Serializable]
public class QX_Photo_TextureSaveData : QX_SavingSystem_SaveData
{
    public byte[]? rawTextureData;
    public int width;
    public int height;
}
