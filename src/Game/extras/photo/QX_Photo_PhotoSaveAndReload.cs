using Core;
using Core.Extras;
using PhotoSystem.Scripts.Data;
using PoseParty.Engine;

namespace PhotoSystem.Scripts;

/// <summary>Takes a photo and stores its pixels as a save record of its own per photo id; loads it back as a texture.</summary>
public class QX_Photo_PhotoSaveAndReload : Behaviour
{
    /// <summary>The in-memory key of the latest photo: only one is kept in memory, the files keep them all.</summary>
    public const string LatestKey = "-";

    public QX_Photo_RenderTextureSaver? renderTextureSaver;

    protected override void Awake() => renderTextureSaver = GetComponent<QX_Photo_RenderTextureSaver>();

    public void TakeAndSavePhoto(string photoID)
    {
        var saver = renderTextureSaver ?? throw new InvalidOperationException($"'{sceneObject.name}' has no photo saver.");
        SavePhoto(photoID, (Texture2D)saver.Save(LatestKey).texture!);
    }

    /// <summary>Stores a taken photo's pixels under the photo id (its own save file).</summary>
    public static void SavePhoto(string photoID, Texture2D texture) => SaveRecord(photoID, RecordOf(texture));

    /// <summary>The record of a photo: a copy of its raw pixels and its size.</summary>
    public static QX_Photo_TextureSaveData RecordOf(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new QX_Photo_TextureSaveData { rawTextureData = texture.GetRawTextureData(), width = texture.width, height = texture.height };
    }

    /// <summary>Writes a photo record under the photo id (its own save file).</summary>
    public static void SaveRecord(string photoID, QX_Photo_TextureSaveData record) =>
        QX_DataControl_UserDataController.SaveData(record, photoID);

    /// <summary>The file a photo id's record is stored in.</summary>
    public static string FileOf(string photoID) => QX_SavingSystem_SavingManager.FilePathOf(typeof(QX_Photo_TextureSaveData), photoID);

    /// <summary>The saved photo as a texture; null when that id has no record.</summary>
    public Texture2D? LoadPhoto(string photoID) => PhotoRecords.ToTexture(QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>(photoID));
}
