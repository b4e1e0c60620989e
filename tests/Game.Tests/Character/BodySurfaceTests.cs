/*
 * Checks the generated body mesh of the dancer, the garments worn over it and the accessories on
 * its head. Each test opens a DancerWorld, instantiates the template and steps the world before it
 * reads meshes or poses. Some tests examine the shared mesh itself: its edges, winding, weights
 * and bind poses. Others bend a joint or play a clip and then measure world positions, for which
 * Baked and ArmNearElbow apply the current bones to the vertices. Segments, Steps and
 * DistanceToSegment describe the skeleton for the weight test. Where a test poses bones by hand,
 * it disables the Animator first.
 */
using System.Numerics;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;

namespace PoseParty.Game.Tests.Character;

/// <summary>The dancer's one smooth body and the garments swept over it.</summary>
public sealed class BodySurfaceTests
{
    private const string Template = "Characters/Dancer";
    private const string LeftArm = "Hips/Spine/Chest/LeftShoulder/LeftUpperArm";

    [Fact]
    public void Body_is_one_closed_surface_facing_outward()
    {
        using var world = new DancerWorld();
        var dancer = Templates.Instantiate(Template);
        world.Step(1);
        var mesh = Body(dancer).sharedMesh!;

        // Every edge is shared by exactly two triangles running it in opposite directions: no open seam anywhere,
        // limbs and neck grow out of the trunk instead of being pushed into it.
        var edges = new Dictionary<(int, int), int>();
        var tris = mesh.triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // Edges are counted with their direction, and the modulo closes the triangle:
                // corners a, b, c give (a,b), (b,c) and (c,a).
                var e = (tris[i + k], tris[i + ((k + 1) % 3)]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }

        // An edge such as (4, 7) must occur once and be met by (7, 4) once. A missing partner is
        // an open seam; a count of 2 means that two triangles run the edge the same way, so one is
        // flipped or doubled.
        Assert.All(edges, e => Assert.True(e.Value == 1 && edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) == 1, $"edge {e.Key} is open or doubled"));
        // Volume has a sign here: a mesh that is closed but wound inside out passes the edge check
        // and is caught only by this one.
        Assert.True(SignedVolume(mesh) > 0.02f, "the body faces inward or has no volume");
        Assert.InRange(mesh.vertexCount, 1000, 5000);
    }

    [Fact]
    public void Weights_sum_to_one_and_each_point_follows_a_bone_next_to_it()
    {
        using var world = new DancerWorld();
        var dancer = Templates.Instantiate(Template);
        world.Step(1);
        var skin = Body(dancer);
        var mesh = skin.sharedMesh!;
        var weights = mesh.boneWeights;
        var vertices = mesh.vertices;

        // Where each bone stood while the surface was modelled (arms raised): the inverse of its bind pose.
        var binds = mesh.bindposes;
        var at = new Dictionary<Transform, Vector3>();
        for (var b = 0; b < skin.bones.Length; b++)
        {
            // A bind pose takes mesh space to bone space, so the translation of its inverse is the
            // bone's origin in mesh space. The vertices are in that space too, which makes the
            // distances below comparable whatever pose the dancer is in now.
            Matrix4x4.Invert(binds[b], out var boneToMesh);
            at[skin.bones[b]!] = boneToMesh.Translation;
        }

        var segments = Segments(skin.bones!);
        for (var i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            Assert.Equal(1f, w.weight0 + w.weight1 + w.weight2 + w.weight3, 1e-4f);
            Assert.True(w.weight0 >= 0f && w.weight1 >= 0f && w.weight2 >= 0f && w.weight3 >= 0f);

            // The strongest bone is the bone of the nearest segment of the skeleton or one at most two joints away
            // (where a limb meets the trunk, the blend runs over the shoulder).
            var p = vertices[i];
            // A segment belongs to the bone at its upper end, because that is the bone whose
            // rotation swings it. Hence From names the expected bone, not To.
            var nearest = segments.MinBy(s => DistanceToSegment(p, at[s.From], at[s.To])).From;
            var strongest = skin.bones[w.boneIndex0]!;
            Assert.True(Steps(strongest, nearest) <= 2,
                $"vertex {i} at {p} follows {strongest.name}, but lies by {nearest.name}");
        }
    }

    [Fact]
    public void Bent_elbow_keeps_the_arm_round()
    {
        using var world = new DancerWorld();
        var dancer = Templates.Instantiate(Template);
        // The Animator would write its own pose on a step, so it is off before the elbow is turned
        // by hand.
        dancer.GetComponent<Animator>()!.enabled = false;
        world.Step(1);
        var skin = Body(dancer);
        var elbow = dancer.transform.Find(LeftArm + "/LeftLowerArm")!;
        // The indices are kept so that the bent arm is measured at the same vertices. Choosing by
        // distance again after bending could pick others and hide a collapse.
        var before = ArmNearElbow(skin, elbow, out var indices);

        elbow.localRotation = MathUtil.FromEuler(-100f, 0f, 0f);
        var after = Baked(skin, indices);
        var joint = elbow.position;
        // The joint lies inside the arm, so the distance to the nearest surface point stands for
        // its thickness. With 0.040 at rest, the bent arm must keep more than 0.024.
        var minBefore = before.Min(p => Vector3.Distance(p, joint));
        var minAfter = after.Min(p => Vector3.Distance(p, joint));

        // Linear blending pinches a bent joint; the blended rings keep at least 60 % of its thickness.
        Assert.True(minBefore > 0.025f, $"the elbow is only {minBefore:0.000} thick at rest");
        Assert.True(minAfter > 0.6f * minBefore, $"the bent elbow collapses from {minBefore:0.000} to {minAfter:0.000}");
        var forearm = elbow.Find("LeftHand")!.position;
        Assert.True(forearm.Z > joint.Z + 0.15f, "the forearm did not bend forward");
    }

    [Theory]
    [InlineData("Dancer_Dance1_Wrong")]
    [InlineData("Dancer_Dance2_Wrong")]
    [InlineData("Dancer_Dance1_Right")]
    public void Accessories_stay_on_their_bones_through_a_dance(string clipName)
    {
        using var world = new DancerWorld();
        var dancer = Templates.Instantiate(Template);
        var customizer = dancer.GetComponent<CharacterCustomizer>()!;
        world.Step(1);
        customizer.CustomizeGlasses("Glasses_01");
        customizer.CustomizeHairs("Hair_02");
        var head = dancer.transform.Find("Hips/Spine/Chest/Neck/Head")!;
        var rim = head.Find("Glasses_01/LeftRim")!;
        var eye = head.Find("LeftEye/Iris")!;
        var clip = head.Find("Hair_02/Clip")!;
        // Taken in the head's own frame before a clip plays. Whatever the head does later, these
        // coordinates stay the same as long as the part is rigidly attached to it.
        var rimInHead = head.InverseTransformPoint(rim.position);
        var clipInHead = head.InverseTransformPoint(clip.position);
        var clipAsset = Resources.Load<AnimationClip>("Animation/" + clipName)!;
        var controller = new AnimatorController();
        // A controller with a single state leaves no transition or blend that could alter the
        // sampled pose.
        controller.AddState("Only", clipAsset);
        var animator = dancer.GetComponent<Animator>()!;
        animator.controller = controller;
        for (var t = 0f; t <= clipAsset.duration; t += 0.1f)
        {
            // Play expects normalised time, so the seconds are divided by the duration: 1 s into a
            // 4 s clip is 0.25. The step that follows applies the pose, and the positions may be
            // read only after it.
            animator.Play("Only", 0, t / clipAsset.duration);
            world.Step(1, 0f);
            Assert.True(Vector3.Distance(head.InverseTransformPoint(rim.position), rimInHead) < 1e-4f, $"{clipName} at {t:0.0}s: the glasses slide on the head");
            Assert.True(Vector3.Distance(head.InverseTransformPoint(clip.position), clipInHead) < 1e-4f, $"{clipName} at {t:0.0}s: the clip slides on the head");

            // The rim stays just in front of the eye it circles, in the head's own frame, whatever the pose: further
            // out, a bowed head shows it well below the eye.
            var offset = head.InverseTransformPoint(rim.position) - head.InverseTransformPoint(eye.position);
            Assert.True(MathF.Abs(offset.X) < 0.01f && MathF.Abs(offset.Y) < 0.01f && offset.Z is > 0f and < 0.02f,
                $"{clipName} at {t:0.0}s: the rim is {offset} from the eye");
        }
    }

    [Fact]
    public void Dressing_swaps_the_garments_worn_over_the_body()
    {
        using var world = new DancerWorld();
        var dancer = Templates.Instantiate(Template);
        var customizer = dancer.GetComponent<CharacterCustomizer>()!;
        world.Step(1);
        var body = Body(dancer);

        customizer.CustomizeShirt("Shirt_03");
        customizer.CustomizePants("Pants_03");
        world.Step(1);

        // Passing false leaves out inactive objects, so finding exactly these two names also
        // proves that the garments worn before are hidden. Sorting makes the check independent of
        // the order of the children.
        var worn = dancer.GetComponentsInChildren<SurfaceGarment>(false);
        Assert.Equal(["Pants_03", "Shirt_03"], worn.Select(g => g.name).Order(StringComparer.Ordinal));
        foreach (var g in worn)
        {
            var skin = g.GetComponent<SkinnedMeshRenderer>()!;
            Assert.True(skin.sharedMesh is { vertexCount: > 100 }, $"{g.name} has no mesh");
            // A submesh needs a material of its own to be drawn, so the two counts must agree.
            Assert.Equal(skin.sharedMesh!.subMeshCount, skin.materialCount);
            Assert.All(skin.bones, b => Assert.Contains(b, dancer.GetComponentsInChildren<Transform>(true)));
        }

        // The hoodie's sleeves reach the wrist, so they move with the forearm; the skirt flares past the hips.
        var hoodie = worn.Single(g => g.name == "Shirt_03").GetComponent<SkinnedMeshRenderer>()!;
        // If the hoodie had no such bone, the index would be -1, no weight would match it, and the
        // next check would fail.
        var lower = Array.FindIndex(hoodie.bones, b => b!.name == "LeftLowerArm");
        Assert.Contains(hoodie.sharedMesh!.boneWeights, w => w.boneIndex0 == lower && w.weight0 > 0.75f);
        var skirt = worn.Single(g => g.name == "Pants_03").GetComponent<SkinnedMeshRenderer>()!;
        // Either width will do: the mesh as modelled is more than 0.05 wider than half the body,
        // or the skirt as posed is wider than 0.45.
        Assert.True(skirt.sharedMesh!.bounds.size.X > body.sharedMesh!.bounds.size.X * 0.5f + 0.05f || skirt.bounds.size.X > 0.45f,
            $"the skirt is only {skirt.bounds.size.X:0.00} wide");

        // A garment shown late, in the middle of a pose, fits like one shown at the start.
        var animator = dancer.GetComponent<Animator>()!;
        // The hips drop by 0.2 before the tank top is first put on. With the Animator off, the
        // step cannot undo that.
        animator.enabled = false;
        dancer.transform.Find("Hips")!.localPosition += new Vector3(0f, -0.2f, 0f);
        customizer.CustomizeShirt("Shirt_02");
        world.Step(1);
        var tank = dancer.GetComponentsInChildren<SurfaceGarment>(false).Single(g => g.name == "Shirt_02").GetComponent<SkinnedMeshRenderer>()!;
        // Shirt_01 is no longer worn but can still be found by name. Both bounds are in mesh
        // space, so a mesh modelled on the lowered pose would show a shift of up to 0.2, well over
        // the 0.05 allowed.
        var tee = dancer.transform.Find("Shirt_01")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(tee.sharedMesh!.bounds.center.Y, tank.sharedMesh!.bounds.center.Y, 0.05f);
    }

    [Fact]
    public void Dancers_share_one_built_surface_but_each_follows_its_own_bones()
    {
        using var world = new DancerWorld();
        var a = Templates.Instantiate(Template);
        var b = Templates.Instantiate(Template);
        b.transform.position = new Vector3(2f, 0f, 0f);
        world.Step(1);
        var skinA = Body(a);
        var skinB = Body(b);
        Assert.Same(skinA.sharedMesh, skinB.sharedMesh);
        Assert.Same(a.transform.Find("Shirt_01")!.GetComponent<SkinnedMeshRenderer>()!.sharedMesh,
            b.transform.Find("Shirt_01")!.GetComponent<SkinnedMeshRenderer>()!.sharedMesh);
        var bones = b.GetComponentsInChildren<Transform>(true);
        // Sharing the mesh must not extend to the bones: those of the second dancer have to lie in
        // its own hierarchy, or it would move with the first.
        Assert.All(skinB.bones, bone => Assert.Contains(bone, bones));

        // Raising one dancer's arm moves only that dancer's body.
        a.GetComponent<Animator>()!.enabled = false;
        b.GetComponent<Animator>()!.enabled = false;
        world.Step(1);
        // The rest shape is baked with both Animators off, so any later difference comes from the
        // arm alone. Both bakes of a dancer are in world space, and the second dancer's offset of
        // 2 cancels out between them.
        var restA = Baked(skinA, [.. Enumerable.Range(0, skinA.sharedMesh!.vertexCount)]);
        var restB = Baked(skinB, [.. Enumerable.Range(0, skinB.sharedMesh!.vertexCount)]);
        b.transform.Find(LeftArm)!.localRotation = MathUtil.FromEuler(0f, 0f, -120f);
        var movedA = Baked(skinA, [.. Enumerable.Range(0, skinA.sharedMesh!.vertexCount)]);
        var movedB = Baked(skinB, [.. Enumerable.Range(0, skinB.sharedMesh!.vertexCount)]);
        // Compared without tolerance, as nothing that shapes the first dancer has changed. For the
        // second, the vertex that moved farthest decides.
        Assert.Equal(restA, movedA);
        Assert.True(restB.Zip(movedB).Max(p => Vector3.Distance(p.First, p.Second)) > 0.3f, "the raised arm did not move the body");
    }

    private static SkinnedMeshRenderer Body(SceneObject dancer) =>
        dancer.transform.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>
    /// Collects the world positions of vertices within 0.07 of the elbow whose first bone is the
    /// lower or upper arm; the bone test keeps out trunk vertices that happen to be near. Both
    /// outputs run in the same order. An empty selection fails here, as a minimum over no points
    /// could not be taken later.
    /// </summary>
    private static Vector3[] ArmNearElbow(SkinnedMeshRenderer skin, Transform elbow, out List<int> indices)
    {
        var baked = new Mesh();
        skin.BakeMesh(baked);
        var toWorld = skin.transform.localToWorldMatrix;
        var lower = Array.IndexOf(skin.bones, elbow);
        var upper = Array.IndexOf(skin.bones, elbow.parent);
        var weights = skin.sharedMesh!.boneWeights;
        indices = [];
        var list = new List<Vector3>();
        for (var i = 0; i < weights.Length; i++)
        {
            var p = Vector3.Transform(baked.vertices[i], toWorld);
            var w = weights[i];
            if ((w.boneIndex0 == lower || w.boneIndex0 == upper) && Vector3.Distance(p, elbow.position) < 0.07f)
            {
                indices.Add(i);
                list.Add(p);
            }
        }

        Assert.NotEmpty(list);
        return [.. list];
    }

    /// <summary>
    /// Bakes the mesh in the current pose and returns the chosen vertices in world space, in the
    /// order of the indices. Two results for the same indices can therefore be compared point by
    /// point.
    /// </summary>
    private static Vector3[] Baked(SkinnedMeshRenderer skin, List<int> indices)
    {
        var baked = new Mesh();
        skin.BakeMesh(baked);
        var toWorld = skin.transform.localToWorldMatrix;
        var v = baked.vertices;
        return [.. indices.Select(i => Vector3.Transform(v[i], toWorld))];
    }

    /// <summary>
    /// Turns the bones into pairs of parent and child. A bone with several children yields several
    /// pairs, and missing bones are dropped. A bone without a child in the set yields a pair with
    /// itself, a segment of no length, so that vertices around a hand or the head can still find
    /// it.
    /// </summary>
    private static List<(Transform From, Transform To)> Segments(Transform?[] bones)
    {
        var set = bones.Where(b => b is not null).Select(b => b!).ToHashSet();
        var list = new List<(Transform, Transform)>();
        foreach (var b in set)
        {
            var hasChild = false;
            for (var i = 0; i < b.childCount; i++)
            {
                if (set.Contains(b.GetChild(i)))
                {
                    list.Add((b, b.GetChild(i)));
                    hasChild = true;
                }
            }

            if (!hasChild)
            {
                list.Add((b, b));
            }
        }

        return list;
    }

    /// <summary>
    /// Counts the joints on the path between two bones. It climbs from a, and for each ancestor
    /// climbs from b until both meet, so the first meeting point is the closest common ancestor.
    /// From LeftUpperArm to Neck they meet at Chest, after 2 steps and 1 step, which gives 3. Bones
    /// without a common ancestor give int.MaxValue and fail any limit.
    /// </summary>
    private static int Steps(Transform a, Transform b)
    {
        var depth = 0;
        for (var x = a; x is not null; x = x.parent, depth++)
        {
            var up = 0;
            for (var y = b; y is not null; y = y.parent, up++)
            {
                if (y == x)
                {
                    return depth + up;
                }
            }
        }

        return int.MaxValue;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // The point is projected on the segment and held between its ends. For a = (0,0,0), b =
        // (2,0,0) and p = (3,1,0), t is 6 / 4 = 1.5, held to 1, and the distance is about 1.414.
        // Segments of no length take t = 0, which avoids a division by zero.
        var t = ab.LengthSquared() < 1e-10f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// Adds up the signed volumes of the tetrahedra between each triangle and the mesh origin. On a
    /// closed surface the parts outside the body cancel, so the origin's place does not matter.
    /// Reversing the winding turns the sign of the total.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var sum = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        }

        return sum;
    }
}
