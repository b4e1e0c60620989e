/*
 * Keeps two maps over the same layouts, one from the full name found in a file and one from the
 * runtime type of a record to be saved. The static constructor fills both through Register, before
 * any lookup can run. Later registrations and lookups may come from different threads, so each
 * method takes the same lock. A record class must be registered here before it can be looked up,
 * since neither lookup builds a layout on demand.
 */
using PhotoSystem.Scripts.Data;
using PoseParty.Game.Content;
using PoseParty.Game.Play;

namespace Core.Saving;

/// <summary>The record classes the game knows, by full name and by class. Only these are ever built from a file.</summary>
internal static class SaveRecordLayouts
{
    /// <summary>
    /// Also serves as the lock object for both maps. Ordinal comparison makes names differing only
    /// in case distinct classes.
    /// </summary>
    private static readonly Dictionary<string, SaveRecordLayout> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, SaveRecordLayout> ByType = [];

    /// <summary>
    /// Member order is the order in which values are written. The quoted names go into the files,
    /// so renaming a C# field is harmless, while changing a quoted name makes existing files lack
    /// that member, which fails the read unless it is wrapped in AppendedMember.
    /// </summary>
    static SaveRecordLayouts()
    {
        Register(new SaveRecordLayout(
            typeof(QX_Unlocks_UnlockSaveData),
            static () => new QX_Unlocks_UnlockSaveData(),
            new Int32Member<QX_Unlocks_UnlockSaveData>("runsPaid", static r => r.runsPaid, static (r, v) => r.runsPaid = v)));
        Register(new SaveRecordLayout(
            typeof(QX_Coinsystem_CoinSaveData),
            static () => new QX_Coinsystem_CoinSaveData(),
            new Int32Member<QX_Coinsystem_CoinSaveData>("coinAmount", static r => r.coinAmount, static (r, v) => r.coinAmount = v)));
        Register(new SaveRecordLayout(
            typeof(QX_GameManagement_GameSettingsSaveData),
            static () => new QX_GameManagement_GameSettingsSaveData(),
            new StringMember<QX_GameManagement_GameSettingsSaveData>("version", static r => r.version, static (r, v) => r.version = v)));
        Register(new SaveRecordLayout(
            typeof(QX_ProgressionSystem_MainProgressionSaveData),
            static () => new QX_ProgressionSystem_MainProgressionSaveData(),
            new Int32Member<QX_ProgressionSystem_MainProgressionSaveData>(
                "mainProgression", static r => r.mainProgression, static (r, v) => r.mainProgression = v)));
        Register(new SaveRecordLayout(
            typeof(QX_ProgressionSystem_CoreProgressionsSaveData),
            static () => new QX_ProgressionSystem_CoreProgressionsSaveData(),
            new StringInt32DictionaryMember<QX_ProgressionSystem_CoreProgressionsSaveData>(
                "coreProgressions", static r => r.coreProgressions, static (r, v) => r.coreProgressions = v)));
        // The encoder writes only a reference for the pixel bytes in their member position; the
        // bytes themselves follow after width and height.
        Register(new SaveRecordLayout(
            typeof(QX_Photo_TextureSaveData),
            static () => new QX_Photo_TextureSaveData(),
            new ByteArrayMember<QX_Photo_TextureSaveData>("rawTextureData", static r => r.rawTextureData, static (r, v) => r.rawTextureData = v),
            new Int32Member<QX_Photo_TextureSaveData>("width", static r => r.width, static (r, v) => r.width = v),
            new Int32Member<QX_Photo_TextureSaveData>("height", static r => r.height, static (r, v) => r.height = v)));
        Register(new SaveRecordLayout(
            typeof(SoundSettingsSaveData),
            static () => new SoundSettingsSaveData(),
            new Int32Member<SoundSettingsSaveData>("muted", static r => r.muted, static (r, v) => r.muted = v),
            new Int32Member<SoundSettingsSaveData>("musicMuted", static r => r.musicMuted, static (r, v) => r.musicMuted = v)));
        // A file must hold owned and worn, but may lack ownedPieces and wornPieces, which then
        // keep the values of the new record. A null worn is read as an empty string, unlike
        // version above, which passes null on.
        Register(new SaveRecordLayout(
            typeof(QX_Wardrobe_WardrobeSaveData),
            static () => new QX_Wardrobe_WardrobeSaveData(),
            new StringArrayMember<QX_Wardrobe_WardrobeSaveData>("owned", static r => r.owned, static (r, v) => r.owned = v),
            new StringMember<QX_Wardrobe_WardrobeSaveData>("worn", static r => r.worn, static (r, v) => r.worn = v ?? string.Empty),
            new AppendedMember(new StringArrayMember<QX_Wardrobe_WardrobeSaveData>(
                "ownedPieces", static r => r.ownedPieces, static (r, v) => r.ownedPieces = v)),
            new AppendedMember(new StringArrayMember<QX_Wardrobe_WardrobeSaveData>(
                "wornPieces", static r => r.wornPieces, static (r, v) => r.wornPieces = v))));
        Register(new SaveRecordLayout(
            typeof(LevelStarsSaveData),
            static () => new LevelStarsSaveData(),
            new StringInt32DictionaryMember<LevelStarsSaveData>("stars", static r => r.stars, static (r, v) => r.stars = v)));
    }

    /// <summary>Adds a record class; a second layout for the same name replaces the first.</summary>
    public static void Register(SaveRecordLayout layout)
    {
        // Both maps change under one lock, so no lookup sees a layout under its name but not yet
        // under its type.
        lock (ByName)
        {
            ByName[layout.FullName] = layout;
            ByType[layout.Type] = layout;
        }
    }

    /// <summary>
    /// When this returns false the layout is null despite its non-nullable type, so test the result
    /// first.
    /// </summary>
    public static bool TryGet(string fullName, out SaveRecordLayout layout)
    {
        lock (ByName)
        {
            return ByName.TryGetValue(fullName, out layout!);
        }
    }

    /// <summary>Every known record class, by full name.</summary>
    public static SaveRecordLayout[] All()
    {
        lock (ByName)
        {
            // The copy is made inside the lock, so callers can loop over it while others register.
            // Sorting gives a stable order, which a dictionary does not promise.
            return [.. ByName.Values.OrderBy(static l => l.FullName, StringComparer.Ordinal)];
        }
    }

    /// <summary>Whether the file name begins with the full name of a known record class.</summary>
    public static bool StartsWithKnownName(string fileName)
    {
        lock (ByName)
        {
            // A prefix test is needed because file names are the full name plus an extra id: class
            // "A.B" with id "7" gives "A.B7". A longer class name such as "A.BC" matches too, so
            // true does not tell which class it is.
            foreach (var name in ByName.Keys)
            {
                if (fileName.StartsWith(name, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public static SaveRecordLayout For(Type type)
    {
        lock (ByName)
        {
            // The match is on the exact type, so a subclass of a registered record needs its own
            // layout.
            if (ByType.TryGetValue(type, out var layout))
            {
                return layout;
            }
        }

        throw new NotSupportedException($"The record class '{type.FullName}' has no save layout; only known record classes can be saved.");
    }
}
