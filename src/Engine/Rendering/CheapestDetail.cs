namespace PoseParty.Engine;

/// <summary>
/// On a character's root: draw it with its cheaper meshes at any distance (a spectator of a crowd, never the
/// subject of the picture). It also does not count as the nearest character when the others choose their detail.
/// </summary>
public sealed class CheapestDetail : Component
{
}
