namespace Core;

/// <summary>
/// The base of every save record. A record is read and written whole, one file per record class (and extra id);
/// its fields are the file's members in declaration order.
/// </summary>
[Serializable]
public abstract class QX_SavingSystem_SaveData
{
}
