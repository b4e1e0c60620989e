/*
 * Builds a small figure whose Leg chain branches off a Trunk chain, and checks the skinned mesh
 * made from it, the garment shells over it, their coarser far forms, the sharing of equal meshes
 * and the errors for wrong names. Figure hands back the body object inactive with its chains
 * filled in, so a test can change the data before waking it. Dressed adds a sock to such a figure,
 * and Posed adds an animator. Both return components whose meshes are then compared by reference.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

/// <summary>The swept, subdivided body surface and the garments lifted off it, on a small made-up skeleton.</summary>
public class BodySurfaceTests
{
    /// <summary>
    /// Returns the Body object, not the root; callers reach the root through its parent. The leg's
    /// scene object is named Leg whatever legBone says, so another legBone makes the rings point at
    /// a bone that does not exist, and another parent does the same for the chain link.
    /// </summary>
    private static SceneObject Figure(out BodySurface body, string legBone = "Leg", string parent = "Trunk")
    {
        var root = new SceneObject("Figure");
        var hips = new SceneObject("Hips", root.transform).transform;
        hips.localPosition = new Vector3(0f, 1f, 0f);
        new SceneObject("Spine", hips).transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var leg = new SceneObject("Leg", hips).transform;
        // The leg bone sits at height 1 - 0.1 = 0.9, so its rings at -0.1 and -0.5 lie at heights
        // 0.8 and 0.4. The height checks on the lowest vertex rest on these numbers.
        leg.localPosition = new Vector3(0.1f, -0.1f, 0f);
        var bodyObject = new SceneObject("Body", root.transform);
        // Deactivated before the component is added, so that the body does not wake with empty
        // chains.
        bodyObject.SetActive(false);
        body = bodyObject.AddComponent<BodySurface>();
        body.chains =
        [
            new SurfaceChain
            {
                name = "Trunk",
                rings =
                [
                    Ring("Hips", new Vector3(0f, -0.05f, 0f), 0.15f),
                    Ring("Hips", new Vector3(0f, 0.1f, 0f), 0.16f),
                    Ring("Spine", new Vector3(0f, 0.1f, 0f), 0.14f),
                ],
            },
            new SurfaceChain
            {
                name = "Leg", parent = parent, attachBone = "Hips", attachAt = new Vector3(0.1f, -0.1f, 0f),
                rings = [Ring(legBone, new Vector3(0f, -0.1f, 0f), 0.06f), Ring(legBone, new Vector3(0f, -0.5f, 0f), 0.05f)],
            },
        ];
        return bodyObject;
    }

    /// <summary>
    /// The second size is 0.7 of the first, which makes the cross section an ellipse and not a
    /// circle.
    /// </summary>
    private static SurfaceRing Ring(string bone, Vector3 centre, float radius) =>
        new() { bone = bone, center = centre, size = new Vector2(radius, radius * 0.7f) };

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Trunk_and_limb_make_one_closed_surface_with_weights_that_sum_to_one(int toes)
    {
        using var rt = new RenderTestRuntime();
        var obj = Figure(out var body);
        if (toes > 1)
        {
            // The leg's end is cut in strips and a toe grows out of each: still one closed surface.
            body.chains[1].endSplit = toes;
            for (var i = 0; i < toes; i++)
            {
                // Three toes land at z = -0.03, 0 and 0.03, centred on the leg. The offset of 1
                // centres them only for a count of three.
                var z = (i - 1) * 0.03f;
                body.chains.Add(new SurfaceChain
                {
                    name = "Toe" + i, parent = "Leg", attachBone = "Leg", attachAt = new Vector3(0f, -0.6f, z),
                    rings = [Ring("Leg", new Vector3(0f, -0.56f, z), 0.012f), Ring("Leg", new Vector3(0f, -0.6f, z), 0.01f)],
                });
            }
        }

        // Waking the body is enough to give its renderer a mesh; no frame has to be stepped.
        obj.SetActive(true);
        var mesh = obj.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!;

        var edges = new Dictionary<(int, int), int>();
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // Edges are stored with their direction. On a closed surface with consistent
                // winding each directed edge occurs once and its reverse occurs once, in the
                // neighbouring triangle. A missing reverse means a hole, and a count of two means
                // a flipped or doubled face.
                var e = (t[i + k], t[i + ((k + 1) % 3)]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }

        Assert.All(edges, e => Assert.True(e.Value == 1 && edges.ContainsKey((e.Key.Item2, e.Key.Item1)), $"open edge {e.Key}"));
        Assert.All(mesh.boneWeights, w => Assert.Equal(1f, w.weight0 + w.weight1 + w.weight2 + w.weight3, 1e-4f));

        // The lowest points are the leg's end, which follows the leg bone.
        var v = mesh.vertices;
        var lowest = Array.IndexOf(v, v.MinBy(p => p.Y));
        var bones = obj.GetComponent<SkinnedMeshRenderer>()!.bones;
        Assert.Equal("Leg", bones[mesh.boneWeights[lowest].boneIndex0]!.name);
        // The leg's last ring is at 0.9 - 0.5 = 0.4, and the toes reach down to 0.9 - 0.6 = 0.3.
        // The ranges leave room for how smoothing and closing move the ends.
        Assert.InRange(v[lowest].Y, toes > 1 ? 0.25f : 0.3f, toes > 1 ? 0.38f : 0.45f);
        Assert.Same(mesh, body.bodyMesh);
    }

    [Fact]
    public void Garment_over_a_stretch_is_an_open_shell_lifted_off_the_skin()
    {
        using var rt = new RenderTestRuntime();
        var obj = Figure(out var body);
        obj.SetActive(true);
        var sleeve = new SceneObject("Sock", obj.transform.parent);
        sleeve.SetActive(false);
        var garment = sleeve.AddComponent<SurfaceGarment>();
        garment.body = body;
        garment.offset = 0.02f;
        // The second cover lies within the first and gives the stretch from 1.5 to 2 to material
        // 1, hence the two submeshes expected below.
        garment.covers = [new SurfaceCover { chain = "Leg", from = 0.5f, to = 2f }, new SurfaceCover { chain = "Leg", from = 1.5f, to = 2f, material = 1 }];
        sleeve.SetActive(true);

        var mesh = garment.garmentMesh;
        Assert.Equal(2, mesh.subMeshCount);
        Assert.NotEmpty(mesh.GetTriangles(1));
        var skin = body.bodyMesh;
        // This is the lowest height of the skin, at the foot end of the leg. The shell has to
        // reach down to within 0.1 of it.
        var legTop = skin.bounds.min.Y;
        Assert.True(mesh.vertexCount < skin.vertexCount / 2, "the shell covers more than its stretch");
        Assert.True(mesh.bounds.size.X > 0.1f && mesh.bounds.min.Y < legTop + 0.1f, "the shell is not on the leg");

        // Its points stand off the nearest skin point by the offset.
        var skinPoints = skin.vertices;
        foreach (var p in mesh.vertices.Take(50))
        {
            // Measured to the nearest skin vertex, not to the surface itself, so the result only
            // comes near the offset of 0.02 and is checked against a band.
            var d = skinPoints.Min(s => Vector3.Distance(s, p));
            Assert.InRange(d, 0.012f, 0.025f);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Far_form_has_a_quarter_of_the_faces_on_the_same_bones_and_shape(int subdivisions)
    {
        using var rt = new RenderTestRuntime();
        var obj = Figure(out var body);
        // Set while the body is still asleep, because waking it already produces the mesh.
        body.subdivisions = subdivisions;
        obj.SetActive(true);
        var sock = new SceneObject("Sock", obj.transform.parent);
        sock.SetActive(false);
        var garment = sock.AddComponent<SurfaceGarment>();
        garment.body = body;
        garment.covers = [new SurfaceCover { chain = "Leg", from = 0.5f, to = 2f }, new SurfaceCover { chain = "Leg", from = 1.5f, to = 2f, material = 1 }];
        sock.SetActive(true);

        var full = body.bodyMesh;
        var far = body.bodyLodMesh;
        if (subdivisions == 1)
        {
            // A single smoothing step is the least a surface can have: nothing coarser exists.
            Assert.Same(full, far);
            Assert.Same(garment.garmentMesh, garment.garmentLodMesh);
            return;
        }

        // One subdivision step splits a face into four, so a form with one step fewer has about a
        // quarter of the triangles; 10 percent either way is accepted.
        Assert.InRange(far.triangles.Length * 4, full.triangles.Length * 0.9, full.triangles.Length * 1.1);
        // Equal bind poses let both forms be skinned by the same list of bones.
        Assert.Equal(full.bindposes, far.bindposes);
        // A second read returns the same instance, so the far form is not rebuilt on each access.
        Assert.Same(far, body.bodyLodMesh);
        // The coarser surface stays near the smooth one (the ends shrink less with fewer steps): within a leg radius.
        var fine = full.vertices;
        Assert.All(far.vertices, p => Assert.True(fine.Min(q => Vector3.Distance(p, q)) < 0.05f, $"{p} is off the surface"));

        var shell = garment.garmentLodMesh;
        Assert.Equal(garment.garmentMesh.subMeshCount, shell.subMeshCount);
        Assert.NotEmpty(shell.GetTriangles(1));
        Assert.True(shell.vertexCount < garment.garmentMesh.vertexCount / 2, "the far garment is not coarser");
    }

    [Theory]
    [InlineData("Lge", "Trunk", "Lge")]
    [InlineData("Leg", "Torso", "Torso")]
    public void A_misspelt_bone_or_chain_is_named_in_the_error(string legBone, string parent, string named)
    {
        using var rt = new RenderTestRuntime();
        Figure(out var body, legBone, parent);
        // The body is never activated here: reading bodyMesh builds the mesh on demand, so the
        // error comes out of this call. The first case has rings on a missing bone, the second a
        // missing parent chain.
        var error = Assert.Throws<InvalidOperationException>(() => body.bodyMesh);
        Assert.Contains(named, error.Message);
    }

    [Theory]
    [InlineData("same", true)]
    [InlineData("ring size", false)]
    [InlineData("ring centre", false)]
    [InlineData("ring weights", false)]
    [InlineData("bind pose", false)]
    [InlineData("subdivisions", false)]
    [InlineData("garment offset", false)]
    [InlineData("garment cover", false)]
    public void Bodies_and_garments_share_a_mesh_only_when_their_data_is_the_same(string change, bool shared)
    {
        using var rt = new RenderTestRuntime();
        // The unchanged figure that the second one is compared with.
        var (firstBody, firstGarment) = Dressed(_ => { });
        var (body, garment) = Dressed(b =>
        {
            // The upper ring of the Leg chain. The changes to it are as small as 0.001, so sharing
            // has to compare exact values and not merely similar shapes.
            var ring = b.chains[1].rings[0];
            switch (change)
            {
                case "ring size": ring.size += new Vector2(0.001f, 0f); break;
                case "ring centre": ring.center += new Vector3(0f, 0f, 0.001f); break;
                case "ring weights": ring.weights = new() { ["Leg"] = 0.75f, ["Hips"] = 0.25f }; break;
                case "bind pose": b.bindPose = [new SurfaceBindRotation { bone = "Leg", rotation = new Vector3(0f, 0f, 5f) }]; break;
                case "subdivisions": b.subdivisions = 1; break;
            }
        }, change switch { "garment offset" => 0.03f, _ => 0.02f }, change == "garment cover" ? 1.2f : 1f);

        var bodyShared = ReferenceEquals(firstBody.bodyMesh, body.bodyMesh);
        var garmentShared = ReferenceEquals(firstGarment.garmentMesh, garment.garmentMesh);
        // A garment change still lets the bodies share their mesh, but a body change separates the
        // garments too, since a garment is shaped from the skin beneath it.
        Assert.Equal(shared || change.StartsWith("garment", StringComparison.Ordinal), bodyShared);
        Assert.Equal(shared, garmentShared);
    }

    [Fact]
    public void A_body_is_modelled_from_its_rest_pose_whatever_first_pose_its_animator_shows()
    {
        using var f = new Animation.AnimFixture();
        var kick = Posed(25f);
        var crouch = Posed(-40f);
        var kickLeg = kick.transform.parent!.Find("Hips/Leg")!;
        var crouchLeg = crouch.transform.parent!.Find("Hips/Leg")!;
        // Guards the next check: if the animators had not turned the legs differently, equal
        // meshes would prove nothing.
        Assert.NotEqual(kickLeg.localRotation, crouchLeg.localRotation);
        Assert.Same(kick.bodyMesh, crouch.bodyMesh);
    }

    // A figure woken as a scene wakes a character: its animator first, showing its clip's first pose at once.
    private static BodySurface Posed(float legTurn)
    {
        var obj = Figure(out var body);
        var root = obj.transform.parent!.sceneObject;
        // With the root inactive, neither adding the animator nor activating the body object wakes
        // anything. Both wake in the last SetActive call, the animator first because it sits on
        // the root.
        root.SetActive(false);
        var clip = new AnimationClip { name = "Turn", length = 1f };
        // Both keys hold the same turn, so the pose is the same at any time in the clip. The path
        // is relative to the root, which carries the animator.
        clip.AddEuler("Hips/Leg", (0f, new Vector3(0f, 0f, legTurn)), (1f, new Vector3(0f, 0f, legTurn)));
        var controller = new AnimatorController { name = "Turn" };
        controller.AddState("Turn", clip);
        root.AddComponent<Animator>().controller = controller;
        obj.SetActive(true);
        root.SetActive(true);
        return body;
    }

    // A figure with a sock, built from the shared data with one change made before it wakes.
    private static (BodySurface Body, SurfaceGarment Garment) Dressed(Action<BodySurface> change, float offset = 0.02f, float coverFrom = 1f)
    {
        var obj = Figure(out var body);
        // Has to run before the body is activated, or the mesh would be made from the unchanged
        // data.
        change(body);
        obj.SetActive(true);
        var sock = new SceneObject("Sock", obj.transform.parent);
        sock.SetActive(false);
        var garment = sock.AddComponent<SurfaceGarment>();
        garment.body = body;
        garment.offset = offset;
        garment.covers = [new SurfaceCover { chain = "Leg", from = coverFrom, to = 2f }];
        sock.SetActive(true);
        return (body, garment);
    }
}
