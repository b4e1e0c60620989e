using PoseParty.Engine;

namespace Stylora.MakeOver.Eyelash;

public enum EyelashType
{
    Eyelash1 = 0,
    Eyelash2 = 1,
    Eyelash3 = 2,
    Eyelash4 = 3,
    Eyelash5 = 4,
    Eyelash6 = 5,
    Eyelash7 = 6,
    Eyelash8 = 7,
    Eyelash9 = 8,

    /// <summary>Also the answer when no eyelash is shown, and every container's starting type.</summary>
    Eyelash10 = 9,
}

/// <summary>Which eye.</summary>
public enum Direction
{
    Right = 0,
    Left = 1,
}

/// <summary>The eyelash shape a style is drawn on.</summary>
public enum EyelashContainerType
{
    Short = 0,
    Long = 1,
}

/// <summary>One eyelash style: a material on one of the eye's shapes.</summary>
public class EyelashDatum
{
    public EyelashType eyelashType;
    public Material? material;
    public EyelashContainerType containerType;

    /// <summary>A stored container for the style, kept for the designers.</summary>
    public Template? containerBlueprint;

    public EyelashDatum()
    {
    }

    public EyelashDatum(EyelashType eyelashType, Material? material)
    {
        this.eyelashType = eyelashType;
        this.material = material;
    }

    public bool IsEqual(EyelashDatum eyelashDatum) => eyelashDatum is not null && eyelashDatum.eyelashType == eyelashType;
}

/// <summary>The eyelash styles of the game.</summary>
public class EyelashData : DataAsset
{
    public List<EyelashDatum> eyelashData = [];

    /// <summary>The first style of that type, or null.</summary>
    public EyelashDatum? Get(EyelashType eyelashType)
    {
        foreach (var datum in eyelashData)
        {
            if (datum is not null && datum.eyelashType == eyelashType)
            {
                return datum;
            }
        }

        return null;
    }
}
