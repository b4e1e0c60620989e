using PoseParty.Engine;

namespace PoseParty.Game.Checks;

/// <summary>
/// Proves that a pose level marks each limb plainly: its dot and its ring share one colour (the dot keeps it while it
/// is dragged), and both carry the limb's symbol, a hand or a foot, so the colour is not the only sign.
/// </summary>
public static class LimbMarkings
{
    private const float Tolerance = 1f / 255f;

    /// <summary>Checks every handle of a loaded level; each problem names the level and the handle.</summary>
    public static void CheckLevel(string levelName, PlaySystem play, List<string> problems)
    {
        foreach (var target in play.IKTargets)
        {
            var handle = target.sceneObject.name;
            var kind = handle.EndsWith("Foot", StringComparison.Ordinal) ? "Foot" : "Hand";
            var dot = target._sprite;
            var ring = target.indicatorTransform is { childCount: > 0 } marker ? marker.GetChild(0).sceneObject.GetComponent<SpriteRenderer>() : null;
            if (dot is null || ring is null)
            {
                problems.Add($"level {levelName}: {handle} has no {(dot is null ? "dot" : "ring")} sprite.");
                continue;
            }

            if (!SameColour(dot.color, ring.color))
            {
                problems.Add($"level {levelName}: {handle}'s dot {Hex(dot.color)} and ring {Hex(ring.color)} differ in colour.");
            }

            if (!SameColour(target.StartColor, target.EndColor))
            {
                problems.Add($"level {levelName}: {handle}'s dot turns from {Hex(target.StartColor)} to {Hex(target.EndColor)} while dragged.");
            }

            CheckSymbol(levelName, handle, "dot", dot.transform, kind, problems);
            CheckSymbol(levelName, handle, "ring", ring.transform, kind, problems);
        }
    }

    private static void CheckSymbol(string levelName, string handle, string where, Transform parent, string kind, List<string> problems)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i).sceneObject.GetComponent<SpriteRenderer>() is { sprite: { } s } && s.name.EndsWith("Limb" + kind, StringComparison.Ordinal))
            {
                return;
            }
        }

        problems.Add($"level {levelName}: {handle}'s {where} shows no {kind.ToLowerInvariant()} symbol.");
    }

    private static bool SameColour(Color a, Color b) =>
        MathF.Abs(a.r - b.r) <= Tolerance && MathF.Abs(a.g - b.g) <= Tolerance && MathF.Abs(a.b - b.b) <= Tolerance;

    private static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";
}
