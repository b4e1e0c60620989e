using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Play;

/// <summary>
/// Dresses the character on this object in one outfit when the level is built. Levels are data files
/// without an editing step, so this is where a character gets the outfit it keeps for the level.
/// </summary>
public sealed class DressOnLoad : Behaviour
{
    public CharacterOutfitType outfitType = CharacterOutfitType.Character1;

    /// <summary>Glasses are not part of an outfit record; empty keeps the model's own (none on the dancer).</summary>
    public string glassesId = string.Empty;

    protected override void Awake()
    {
        var customizer = GetComponent<CharacterCustomizer>()
            ?? throw new InvalidOperationException($"DressOnLoad on '{name}' needs a character customizer on the same object.");
        customizer.CustomizeCharacter(outfitType);
        if (glassesId.Length > 0)
        {
            customizer.CustomizeGlasses(glassesId);
        }
    }
}
