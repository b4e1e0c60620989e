/*
 * Plays shipped levels headlessly and inspects every live renderer in their scenes for shadow
 * settings that break the rules. Play brings a level up and hands over its host, and Problems
 * walks a scene's renderers and returns one readable line per broken rule, asking ShowsShadow
 * whether an object on the floor has its contact shadow. The tests gather these lines over several
 * scenes and assert only at the end, so one failing run lists all the offenders. They also assert
 * that shadow components exist, since an empty scene would otherwise pass without proving
 * anything.
 */
using Core;
using PoseParty.Engine;
using PoseParty.Game.Shadows;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Shadows;

/// <summary>
/// The shipped levels and stages set the shadow modes sensibly (floors receive, characters and props cast, sprites
/// do neither) and every character and prop that stands on a floor shows its contact shadow.
/// </summary>
public sealed class ShadowContentTests
{
    // A renderer whose bottom is this close to the floor (y = 0) stands on it.
    private const float Standing = 0.15f;

    /// <summary>
    /// Waits until the level's scene is listed, then runs ten more frames so that start-up work can
    /// finish before anything is inspected. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameHost Play(string level)
    {
        var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = level });
        host.StepUntil(() => host.Runtime.Scenes.GetByName(level) is not null, limit: 600);
        host.Step(10);
        return host;
    }

    /// <summary>
    /// Inactive objects are left out by the false argument and disabled renderers by the check in
    /// the loop, so only what can be drawn is judged. An empty list means the scene keeps the
    /// rules.
    /// </summary>
    private static List<string> Problems(Scene scene)
    {
        var problems = new List<string>();
        foreach (var root in scene.roots)
        {
            foreach (var r in root.GetComponentsInChildren<Renderer>(false))
            {
                if (!r.isActiveAndEnabled)
                {
                    continue;
                }

                var what = $"{scene.name}: {Path(r.transform)}";
                var casts = r.shadowCastingMode != ShadowCastingMode.Off;
                if (r is SpriteRenderer)
                {
                    if (casts || r.receiveShadows)
                    {
                        problems.Add($"{what}: a sprite neither casts nor receives shadows");
                    }

                    continue;
                }

                var b = r.bounds;
                // A receiver must pass all three tests: it casts nothing, is at most 0.25 high,
                // and has its top within 0.1 of y = 0. A slab 0.2 high with its top at 0.05
                // passes; one 0.3 high is reported.
                if (r.receiveShadows && (casts || b.size.Y > 0.25f || MathF.Abs(b.max.Y) > 0.1f))
                {
                    problems.Add($"{what}: only floors (flat, at floor height, casting nothing) receive shadows; top {b.max.Y:0.00}, height {b.size.Y:0.00}");
                }

                // A ring has a hole, so it throws no blob of a shadow (an arch standing in the floor).
                var ring = r.GetComponent<MeshFilter>()?.shape is { type: MeshShapeType.Torus };
                // Only casters that are neither rings nor receivers need a contact shadow. A
                // bottom at 0.10 counts as standing, one at 0.20 as off the floor, and a bottom
                // below the floor counts as standing too.
                if (casts && !ring && !r.receiveShadows && b.min.Y < Standing && !ShowsShadow(r.transform))
                {
                    problems.Add($"{what}: stands on the floor but shows no contact shadow");
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// Climbs from the renderer towards the root, because the shadow component may sit on a parent
    /// of the mesh. The nearest object carrying either component decides alone; with none on the
    /// way up, the answer is false.
    /// </summary>
    private static bool ShowsShadow(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p.GetComponent<PropShadow>() is null && p.GetComponent<ContactShadow>() is null)
            {
                continue;
            }

            // The shadow must be a child named "ContactShadow" whose sprite is enabled and not
            // practically transparent. A missing child or sprite gives null, which fails the
            // pattern and counts as no shadow.
            return p.Find("ContactShadow")?.GetComponent<SpriteRenderer>() is { enabled: true, color.a: > 0.01f };
        }

        return false;
    }

    private static string Path(Transform t) => t.parent is null ? t.name : Path(t.parent) + "/" + t.name;

    [Theory]
    [InlineData("Level_Party_05")]
    [InlineData("Level_Dance_02")]
    [InlineData("Level_Runway_02")]
    public void In_a_real_level_every_character_and_prop_on_the_floor_shows_a_shadow(string level)
    {
        using var host = Play(level);
        var problems = new List<string>();
        foreach (var scene in host.Runtime.Scenes.Loaded)
        {
            problems.AddRange(Problems(scene));
        }

        Assert.Empty(problems);
        Assert.NotEmpty(SceneObject.FindObjectsOfType<PropShadow>());
        Assert.NotEmpty(SceneObject.FindObjectsOfType<ContactShadow>());
    }

    [Fact]
    public void On_every_stage_the_props_show_their_shadows_on_its_floors()
    {
        using var host = Play("Level_Party_01");
        var stages = host.Runtime.Scenes.Loaded.Where(s => s.name.StartsWith("Env_", StringComparison.Ordinal)).Select(s => s.name).ToList();
        // Exactly one stage scene may be loaded at the start; its name seeds the swap loop, which
        // must know what to unload.
        var current = Assert.Single(stages);
        var all = Resources.Load<QX_SceneManagement_MainScenesData>(QX_DataControl_GameDataController.MainScenesDataPath)!.environmentScenes.Select(e => e.sceneName).ToList();
        Assert.True(all.Count >= 6, "every stage is checked");
        var problems = new List<string>();
        foreach (var stage in all)
        {
            // The stage already loaded is checked as it is. For the others the old one is unloaded
            // first, so only one stage is present, and a few frames are stepped for the
            // asynchronous calls to finish before the scene is looked up.
            if (stage != current)
            {
                Scenes.UnloadAsync(current);
                Scenes.LoadAsync(stage);
                host.Step(3);
                current = stage;
            }

            var scene = host.Runtime.Scenes.GetByName(stage)!;
            problems.AddRange(Problems(scene));
            Assert.Contains(scene.roots, o => o.GetComponent<PropShadow>() is not null);
        }

        Assert.Empty(problems);
    }
}
