using PoseParty.Engine;

namespace PoseParty.Game.Wardrobe;

/// <summary>
/// The prices of the whole catalogue from cheapest to dearest: the k-th cheapest item of the shop costs about
/// <see cref="prices"/>[k], within <see cref="tolerance"/> of it. Validate holds the card lists to it.
/// </summary>
public sealed class WardrobePriceCurve : DataAsset
{
    public const string ResourcePath = "Wardrobe/PriceCurve";

    public float tolerance = 0.1f;
    public List<int> prices = [];

    public static WardrobePriceCurve? Load() => Resources.Load<WardrobePriceCurve>(ResourcePath);
}
