/*
 * Checks photos taken through a render-texture camera, and skinned meshes frozen into plain ones.
 * PhotoRig builds the camera and booth for the photo tests, which then look at the save files, at
 * the sprite held in memory or at a texture read back from its record. BentSkin builds a one-bone
 * skinned object and turns the bone after binding, so the posed vertices differ from the stored
 * ones when the converters run. Tests that use scene objects create a MakeoverWorld first, and its
 * runtime supplies the save folder and the frames.
 */
using System.Numerics;
using Core;
using Core.Editing;
using Core.Extras;
using PhotoSystem.Scripts;
using PhotoSystem.Scripts.Data;
using PoseParty.Engine;
using PoseParty.Game.Tests.Makeover;

namespace PoseParty.Game.Tests.Extras;

/// <summary>Photos taken through a photo camera, saved per id and read back; skinned renderers frozen in their pose.</summary>
public sealed class PhotoAndMeshTests
{
    /// <summary>
    /// Call this after the world is made. The camera it returns is already disabled, and the photo
    /// code is expected to leave it that way.
    /// </summary>
    private static (QX_Photo_PhotoSaveAndReload Photo, Camera Camera) PhotoRig(Color background)
    {
        var camObject = new SceneObject("PhotoCamera");
        var camera = camObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background;
        // Width and height differ on purpose: a swap of the two would pass unnoticed with a square
        // target but fails against (24, 16).
        camera.targetTexture = new RenderTexture(24, 16);
        var booth = new SceneObject("Booth");
        // The booth stays inactive until the saver has its camera and both components are in
        // place, so activation finds a complete set-up.
        booth.SetActive(false);
        booth.AddComponent<QX_Photo_RenderTextureSaver>().cam = camera;
        var photo = booth.AddComponent<QX_Photo_PhotoSaveAndReload>();
        booth.SetActive(true);
        return (photo, camera);
    }

    [Fact]
    public void Two_photos_under_two_ids_leave_two_files_and_one_latest_photo_in_memory()
    {
        using var world = new MakeoverWorld();
        var (photo, camera) = PhotoRig(new Color(0.2f, 0.4f, 0.8f, 1f));

        Assert.False(camera.enabled);
        Assert.Equal((24, 16), (camera.targetTexture!.width, camera.targetTexture.height));
        photo.TakeAndSavePhoto("Level_Party_01");
        camera.backgroundColor = new Color(1f, 0.5f, 0f, 1f);
        photo.TakeAndSavePhoto("Level_Party_02");

        // The pattern matches on the record type's name within the file name, so other saves in
        // the folder do not change the count.
        var files = Directory.GetFiles(world.Runtime.PersistentDataPath, "*QX_Photo_TextureSaveData*.save");
        Assert.Equal(2, files.Length);
        var saver = photo.renderTextureSaver!;
        // TakeAndSavePhoto keeps its picture in memory under "-", not under the id, so the second
        // photo takes the place of the first there while both files remain.
        Assert.NotNull(saver.GetImage("-"));
        Assert.Null(saver.GetImage("Level_Party_01"));
        Assert.False(camera.enabled);
        // RenderTexture.active is global state. A photo that left its own target active would
        // redirect later reads and draws.
        Assert.Null(RenderTexture.active);

        // The latest photo in memory is the second one.
        var latest = (Texture2D)saver.GetImage("-")!.texture!;
        // The green value 0.5 becomes 0.5 * 255 = 127.5 and is expected as 128, so the conversion
        // rounds here rather than cutting off.
        Assert.Equal(new Color32(255, 128, 0, 255), latest.pixelData[0]);
    }

    [Fact]
    public void A_reloaded_photo_has_the_saved_size_and_pixels_and_a_missing_id_gives_none()
    {
        using var world = new MakeoverWorld();
        var (photo, _) = PhotoRig(new Color(0.1f, 0.9f, 0.3f, 1f));
        photo.TakeAndSavePhoto("shot");
        // Reading the record straight from the data store gives the saved bytes without going
        // through LoadPhoto, so the two can be compared below.
        var stored = QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>("shot");

        var loaded = photo.LoadPhoto("shot")!;

        Assert.Equal((24, 16), (loaded.width, loaded.height));
        Assert.Equal(stored.rawTextureData, loaded.GetRawTextureData());
        // The expected value goes through the Color32 cast because 0.1 * 255 = 25.5 falls between
        // two bytes; a hand-written number would depend on the rounding.
        Assert.Equal((Color32)new Color(0.1f, 0.9f, 0.3f, 1f), loaded.pixelData[5]);
        Assert.Null(photo.LoadPhoto("never-taken"));
    }

    [Fact]
    public void A_photo_over_two_frames_keeps_what_the_camera_saw_at_the_call_and_arrives_on_the_next_frame()
    {
        using var world = new MakeoverWorld();
        var (photo, camera) = PhotoRig(new Color(0.2f, 0.4f, 0.8f, 1f));
        var saver = photo.renderTextureSaver!;
        var taken = new List<Sprite>();

        saver.SaveOverTwoFrames("shot", taken.Add);
        // Whatever changes after the call is not in the picture: the camera rendered at once.
        camera.backgroundColor = new Color(1f, 0f, 0f, 1f);

        // Between the call and the next frame the callback has not run and nothing is stored under
        // the id, yet the camera is already disabled again.
        Assert.Empty(taken);
        Assert.Null(saver.GetImage("shot"));
        Assert.False(camera.enabled);
        world.Runtime.Step(1f / 60f);

        var sprite = Assert.Single(taken);
        Assert.Same(sprite, saver.GetImage("shot"));
        var texture = (Texture2D)sprite.texture!;
        Assert.Equal((24, 16), (texture.width, texture.height));
        // The whole 24 by 16 picture, 384 pixels, must hold the first background. A render delayed
        // to the next frame would show red.
        Assert.All(texture.GetPixels32(), p => Assert.Equal((Color32)new Color(0.2f, 0.4f, 0.8f, 1f), p));
        Assert.Null(RenderTexture.active);
        // A further frame shows that the callback is not run a second time for the same request.
        world.Runtime.Step(1f / 60f);
        Assert.Single(taken);
    }

    [Fact]
    public void A_record_whose_size_does_not_match_its_pixels_is_reported_not_drawn()
    {
        // Ten bytes cannot be shared evenly among the four pixels of a 2 by 2 picture, so the
        // record is refused with an exception that names the size.
        var record = new QX_Photo_TextureSaveData { rawTextureData = new byte[10], width = 2, height = 2 };
        var e = Assert.Throws<InvalidDataException>(() => PhotoRecords.ToTexture(record));
        Assert.Contains("2x2", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The order of steps matters: place the skin, compute the bind pose, then turn the bone.
    /// </summary>
    private static SkinnedMeshRenderer BentSkin(Transform parent)
    {
        var bone = new SceneObject("Bone", parent).transform;
        var skinObject = new SceneObject("Sleeve", parent) { tag = "Player" };
        skinObject.transform.localPosition = new Vector3(1f, 2f, 3f);
        skinObject.transform.localRotation = MathUtil.FromEuler(0f, 30f, 0f);
        skinObject.transform.localScale = new Vector3(2f, 2f, 2f);
        var skin = skinObject.AddComponent<SkinnedMeshRenderer>();
        var mesh = new Mesh
        {
            vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX],
            normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            triangles = [0, 1, 2],
            boneWeights = [new BoneWeight(0), new BoneWeight(0), new BoneWeight(0)],
        };
        // The left matrix applies first: a vertex goes from mesh space to world space and then
        // into bone space. It has to be computed while the bone is still unturned, or the later
        // turn would be absorbed into the bind pose and nothing would look bent.
        mesh.bindposes = [skin.transform.localToWorldMatrix * bone.worldToLocalMatrix];
        skin.sharedMesh = mesh;
        skin.bones = [bone];
        skin.sharedMaterials = [new Material("Lit") { name = "Cloth" }];
        bone.localRotation = MathUtil.FromEuler(0f, 0f, 90f);
        return skin;
    }

    [Fact]
    public void Converting_without_a_blueprint_keeps_name_tag_place_and_pose_and_hides_the_skinned_object()
    {
        using var world = new MakeoverWorld();
        var root = new SceneObject("Character");
        var skin = BentSkin(root.transform);
        // The expected vertices are baked before the conversion, while the skinned object is still
        // active.
        var posed = new Mesh();
        skin.BakeMesh(posed);

        var frozen = QX_Mesh_MeshConverter.ConvertToNormalMesh(skin, null, true);

        var node = frozen.sceneObject;
        Assert.Equal("Sleeve", node.name);
        Assert.Equal("Player", node.tag);
        Assert.Same(root.transform, node.transform.parent);
        Assert.True(Vector3.Distance(skin.transform.position, node.transform.position) < 1e-5f);
        Assert.True(Quaternion.Dot(skin.transform.rotation, node.transform.rotation) > 0.99999f);
        // The source has a local scale of 2 but the copy has 1, so the copy's size has to come
        // from its vertices, compared with the baked ones below.
        Assert.Equal(Vector3.One, node.transform.localScale);
        Assert.False(skin.sceneObject.activeSelf);
        Assert.Equal(posed.vertices, node.GetComponent<MeshFilter>()!.sharedMesh!.vertices);
        Assert.Same(skin.sharedMaterials[0], frozen.sharedMaterials[0]);
    }

    [Fact]
    public void The_converter_component_collects_active_skins_in_order_and_freezes_them_from_its_blueprint()
    {
        using var world = new MakeoverWorld();
        var root = new SceneObject("Character");
        var first = BentSkin(root.transform);
        var hidden = BentSkin(new SceneObject("Hidden", root.transform) { }.transform);
        // Switching off the parent leaves the hidden skin's own flag on, so the collection must
        // respect the state of the whole branch. The skin sits between the other two in creation
        // order.
        hidden.transform.parent!.sceneObject.SetActive(false);
        var second = BentSkin(root.transform);
        // The blueprint stands outside the character, so the renderer search under root counts the
        // copies and not the blueprint itself.
        var blueprint = new SceneObject("Blueprint");
        blueprint.AddComponent<MeshFilter>();
        blueprint.AddComponent<MeshRenderer>();
        blueprint.SetActive(false);
        var converter = root.AddComponent<QX_Mesh_ConvertToMeshRenderer>();
        converter.provideBlueprint = true;
        converter.blueprint = blueprint;

        converter.CollectChildSkinnedMeshRenderers();
        Assert.Equal(new[] { first, second }, converter.skinnedMeshRenderers);
        converter.ConvertChildren();

        Assert.False(first.sceneObject.activeSelf);
        Assert.False(second.sceneObject.activeSelf);
        var copies = root.GetComponentsInChildren<MeshRenderer>(false);
        Assert.Equal(2, copies.Length);
        // The copies carry the blueprint's name instead of "Sleeve", which shows that they were
        // cloned from it.
        Assert.All(copies, c => Assert.StartsWith("Blueprint", c.sceneObject.name, StringComparison.Ordinal));
    }
}
