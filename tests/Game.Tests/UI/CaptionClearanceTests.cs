/*
 * Plays levels at real window sizes and checks the captions on screen in two ways: that none lies
 * over a handle's dot or ring, and that no two visible ones say the same thing. The first test
 * projects each dot and ring to a screen circle and compares it with the caption rectangles
 * through Circle. The second looks at the visible texts frame by frame and compares their sets of
 * meaningful words, made by Words. Both collect what they find and assert at the end, so a failure
 * names every clash.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.UI;

/// <summary>No caption of the play screen covers a dot or a ring, in any pose level, at a portrait and a landscape window.</summary>
public sealed class CaptionClearanceTests
{
    private static readonly string[] Captions = ["Caption", "meterLabel"];

    /// <summary>
    /// Gives twelve names, Level_Party_01 to Level_Party_06 and the same for Dance; the two-digit
    /// format has to match the level names.
    /// </summary>
    public static TheoryData<string> PoseLevels()
    {
        var data = new TheoryData<string>();
        foreach (var core in new[] { "Party", "Dance" })
        {
            for (var i = 1; i <= 6; i++)
            {
                data.Add($"Level_{core}_{i:00}");
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PoseLevels))]
    public void No_caption_covers_a_dot_or_a_ring(string level)
    {
        var problems = new List<string>();
        foreach (var (w, h) in new[] { (540, 960), (1920, 1080) })
        {
            using var host = new GameHost();
            // The size is set before the game starts, so the layout is built for this window from
            // the first frame.
            host.Runtime.SetScreenSize(w, h);
            var hand = new Hand();
            host.Start(new GameStartOptions { StartLevel = level });
            host.StepUntil(() => !PlaySystem.IsNull, limit: 120);
            hand.Wait(host, 40);
            // Starts the level with a tap at mid-width and 62% of the height, given as fractions
            // so that it fits both windows. The waits before and after let the screen settle, so
            // the boxes aren't measured in the middle of a change.
            hand.Tap(host, new Vector2(w * 0.5f, h * 0.62f));
            hand.Wait(host, 150);
            var play = PlaySystem.Instance;
            var camera = play.PlayCamera!;
            var boxes = new List<(string, Rect)>();
            // Hidden captions are included, because one that appears later in the level would take
            // up the same place.
            foreach (var rt in SceneObject.FindObjectsOfType<RectTransform>(includeInactive: true))
            {
                if (Array.IndexOf(Captions, rt.sceneObject.name) >= 0)
                {
                    boxes.Add((rt.sceneObject.name, rt.GetWorldRect()));
                }
            }

            // Without this, a renamed caption object would leave no boxes and the test would pass
            // with nothing compared.
            Assert.NotEmpty(boxes);
            foreach (var target in play.IKTargets)
            {
                // The ring is the first child of the handle's indicator, so the order of those
                // children matters here.
                var ring = target.indicatorTransform!.GetChild(0);
                Circle(camera, target._sprite!.transform, HalfSize(target._sprite), target.sceneObject.name + "'s dot", boxes, w, h, problems);
                Circle(camera, ring, HalfSize(ring.sceneObject.GetComponent<SpriteRenderer>()!), target.sceneObject.name + "'s ring", boxes, w, h, problems);
            }
        }

        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    [Fact]
    public void The_tutorial_never_shows_two_captions_saying_the_same_thing()
    {
        using var host = new GameHost();
        host.Runtime.SetScreenSize(540, 960);
        host.Start(new GameStartOptions { StartLevel = "Level_Party_01" });
        // A newcomer first watches the lesson without touching, then plays the level through.
        var hand = new Hand();
        var player = new PoseParty.Game.Development.AutoPlayer(1);
        var pairs = new HashSet<string>();
        var frames = 0;
        // The counter is already 1 in the first pass, and the loop ends after 3000 passes if the
        // game never quits.
        while (!host.Runtime.QuitRequested && frames++ < 3000)
        {
            // The tap steps two frames of its own, one for the press and one for the release;
            // these aren't counted or inspected.
            if (frames == 60)
            {
                hand.Tap(host, new Vector2(270f, 600f));
            }

            // Up to frame 399 the hand only watches, apart from the one tap, which gives the
            // lesson time to show its captions. From frame 400 the automatic player finishes the
            // level.
            host.Step(1, frames < 400 ? hand : player);
            // Keeps texts that are really drawn: more than 5% opaque and under a live root canvas.
            // Texts with fewer than two meaningful words are dropped, since short labels and
            // numbers could match by chance.
            var shown = SceneObject.FindObjectsOfType<Text>()
                .Where(t => t.GetDrawColor().a > 0.05f && t.GetComponentInParent<Canvas>()?.rootCanvas is { isActiveAndEnabled: true })
                .Select(t => (t.text, Words: Words(t.text)))
                .Where(t => t.Words.Count >= 2)
                .ToList();
            for (var i = 0; i < shown.Count; i++)
            {
                for (var j = i + 1; j < shown.Count; j++)
                {
                    // Order, case and repeats don't matter: "Drag the dot to its ring" and "Drag
                    // each dot onto the ring!" both become drag, dot, ring and count as the same.
                    if (shown[i].Words.SetEquals(shown[j].Words))
                    {
                        pairs.Add($"\"{shown[i].text}\" and \"{shown[j].text}\"");
                    }
                }
            }
        }

        // Shows that the run really got through the level, so the captions of its later parts were
        // seen as well.
        Assert.True(host.Log.Contains("Level Completed"));
        Assert.True(pairs.Count == 0, "Shown together: " + string.Join("; ", pairs));
    }

    // The words that carry a caption's meaning, without case, punctuation and small words.
    private static HashSet<string> Words(string text)
    {
        string[] small = ["the", "a", "an", "each", "to", "onto", "its", "your", "on", "of", "and"];
        var words = new HashSet<string>(StringComparer.Ordinal);
        // Lower-casing comes before the comparison with the small words, which are listed in lower
        // case. Empty pieces between neighbouring separators are removed.
        foreach (var w in text.ToLowerInvariant().Split([' ', '\n', '!', '.', ',', '?'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (Array.IndexOf(small, w) < 0)
            {
                words.Add(w);
            }
        }

        return words;
    }

    // Half a sprite's width in world units at scale 1.
    private static float HalfSize(SpriteRenderer r) => r.sprite is { } s ? s.rect.width / s.pixelsPerUnit * 0.5f : 0.5f;

    // A billboard scaled by its transform, as a circle on the screen.
    private static void Circle(Camera camera, Transform t, float halfSize, string what, List<(string, Rect)> boxes, int w, int h, List<string> problems)
    {
        var centre = camera.WorldToScreenPoint(t.position);
        // A second point, half a width away along the camera's right, is projected as well. The
        // distance between the two on screen is the radius, so perspective and window size are
        // already in it.
        var edge = camera.WorldToScreenPoint(t.position + (camera.transform.right * (t.lossyScale.X * halfSize)));
        var r = Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(edge.X, edge.Y));
        foreach (var (name, box) in boxes)
        {
            // Clamping the centre to the box gives the box's nearest point. With the centre at x =
            // 300 and a box from 320 to 400 at the same height, that point is 20 away, so a radius
            // of 25 is a clash. A centre inside the box gives 0, and a circle that only touches
            // the edge passes.
            var nx = Math.Clamp(centre.X, box.xMin, box.xMax);
            var ny = Math.Clamp(centre.Y, box.yMin, box.yMax);
            if (Vector2.Distance(new Vector2(nx, ny), new Vector2(centre.X, centre.Y)) < r)
            {
                problems.Add($"{w}x{h}: {name} covers {what} at {centre.X:0},{centre.Y:0}");
            }
        }
    }
}
