/*
 * Plays scripted touches into a running engine and checks which item the selector picks and what
 * becomes of it on release. The constructor builds the scene for each test: a runtime, a camera
 * looking along z at the plane z = 0, the input manager and the selector. Tests add items with
 * Item, turn world points into touch positions with Screen, and step with Run; Hold and Model
 * prepare a drop that is one release away from being decided. Both picking and dropping compare an
 * angle seen from the camera with a limit.
 */
using System.Numerics;
using BaseProject.CoreExtras.DragAndDropMechanic;
using Core;
using Core.Extras.MoverInCameraDirection;
using PoseParty.Engine;
using Stylora.NearestObjectSelectorWhenTapped;

namespace PoseParty.Game.Tests.Extras;

/// <summary>Picking and dropping by angle from the camera, carried by the camera-plane mover.</summary>
public sealed class DragAndDropTests : IDisposable
{
    /// <summary>
    /// Distance from the camera to the plane z = 0 where the items lie. It also sets the carrying
    /// speed: 10 / 3 is about 3.33, so 0.3 units of finger movement on the tap plane become 1 unit
    /// at the item.
    /// </summary>
    private const float Depth = 10f;
    private readonly Runtime _runtime;
    private readonly Camera _camera;
    private readonly QX_DragAndDrop_DragAndDropObjectSelector _selector;

    /// <summary>
    /// The test framework makes a new instance for each test case, so each case gets its own
    /// runtime. The camera and the input manager are created before the selector, so both exist
    /// when it starts.
    /// </summary>
    public DragAndDropTests()
    {
        _runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        _runtime.Start();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 0f, -Depth);
        _camera = cam.AddComponent<Camera>();
        _ = QX_Input_InputManager.Instance;
        _selector = new SceneObject("Selector").AddComponent<QX_DragAndDrop_DragAndDropObjectSelector>();
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Adds the item at the end of the selector's list, so the order of calls in a test is the
    /// order in which items are considered.
    /// </summary>
    private QX_DragAndDrop_DragAndDropObject Item(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        // Carried at the finger: the tap plane is 3 units ahead, the item Depth units.
        obj.AddComponent<QX_Movement_BH_MoverInCameraDirectionWithInput>().movementSpeed = Depth / 3f;
        var item = obj.AddComponent<QX_DragAndDrop_DragAndDropObject>();
        _selector.objectsToSelect.Add(item);
        return item;
    }

    /// <summary>
    /// Gives the screen position under which a world point appears, so tests can state touches in
    /// world units. The depth is dropped because a touch has none.
    /// </summary>
    private Vector2 Screen(Vector3 world)
    {
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void Run(ScriptedInputSource input, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _runtime.Step(1f / 60f, input);
        }
    }

    /// <summary>
    /// The limit is set to the measured angle itself, about 2.1 degrees for an item 0.36 units off
    /// centre at depth 10. Equal must not pick, while 0.01 degrees more must.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void A_tap_picks_only_strictly_inside_the_select_angle(float margin, bool picked)
    {
        var item = Item("Scarf", new Vector3(0.3f, 0.2f, 0f));
        var tap = Screen(Vector3.Zero);
        // A first press puts the tap on the screen before the angle to the item is measured.
        var input = new ScriptedInputSource().Press(1, tap);
        Run(input, 1);
        // The first press may already have picked the item under the default limit, so the
        // selection is cleared to let the second press decide alone.
        _selector.SelectedObject = null;
        _selector.maxAngleToSelect = _selector.GetAngleBetweenTapAndPoint(item.Center.position) + margin;
        _selector.maxAngleToDrop = 0f;
        Run(new ScriptedInputSource().Release(1, tap).Press(3, tap), 3);

        Assert.Equal(picked, ReferenceEquals(_selector.SelectedObject, item));
    }

    /// <summary>
    /// The first item is about 1.7 degrees from the tap and the second lies right under it. List
    /// order decides among items inside the limit, not the smallest angle.
    /// </summary>
    [Fact]
    public void The_first_listed_object_wins_even_when_a_later_one_is_nearer_the_tap()
    {
        var first = Item("First", new Vector3(0.3f, 0f, 0f));
        Item("Second", Vector3.Zero);
        Run(new ScriptedInputSource().Press(1, Screen(Vector3.Zero)), 1);
        Assert.Same(first, _selector.SelectedObject);
    }

    /// <summary>
    /// At x = 3 the hat is about 16.7 degrees from the tap and is not picked. The new centre stands
    /// at the origin, so the second tap meets it at zero degrees although the hat has not moved.
    /// </summary>
    [Fact]
    public void An_object_with_no_centre_set_is_tested_at_its_own_position_and_a_set_centre_replaces_it()
    {
        var item = Item("Hat", new Vector3(3f, 0f, 0f));
        var centre = new SceneObject("HatCentre").transform;
        Run(new ScriptedInputSource().Press(1, Screen(Vector3.Zero)), 1);
        Assert.Null(_selector.SelectedObject);
        Assert.Same(item.transform, item.Center);
        item.center = centre;
        Run(new ScriptedInputSource().Release(1).Press(2, Screen(Vector3.Zero)), 2);
        Assert.Same(item, _selector.SelectedObject);
    }

    /// <summary>
    /// Seen from the camera, the drop point and the target at x = -3 are about 26 degrees apart,
    /// well outside the limit. The case with no target must end in the same way: the item stays
    /// listed, nothing is selected and it rests under the finger.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drop_far_from_the_target_or_with_no_target_misses_and_leaves_the_item_where_it_fell(bool withTarget)
    {
        var item = Item("Boot", Vector3.Zero);
        if (withTarget)
        {
            _selector.target = new SceneObject("Model").transform;
            _selector.target.position = new Vector3(-3f, 0f, 0f);
        }

        var to = new Vector3(1.5f, 1f, 0f);
        Run(new ScriptedInputSource().Drag(1, Screen(Vector3.Zero), Screen(to), 6).Release(8, Screen(to)), 10);

        Assert.True(item.Exists());
        Assert.Contains(item, _selector.objectsToSelect);
        Assert.Null(_selector.SelectedObject);
        Assert.Equal(to.X, item.transform.position.X, 2);
        Assert.Equal(to.Y, item.transform.position.Y, 2);
    }

    // Holds an item dragged to a point, pressed and not yet released.
    private ScriptedInputSource Hold(Vector3 to)
    {
        // Press in frame 1, six even moves in frames 2 to 7, then one still frame, which makes the
        // eight frames run below. The script is returned so that the caller can add the release as
        // frame 9.
        var input = new ScriptedInputSource().Press(1, Screen(Vector3.Zero));
        for (var i = 1; i <= 6; i++)
        {
            input.Move(1 + i, Vector2.Lerp(Screen(Vector3.Zero), Screen(to), i / 6f));
        }

        Run(input, 8);
        return input;
    }

    private Transform Model(Vector3 position)
    {
        var model = new SceneObject("Model").transform;
        model.position = position;
        _selector.target = model;
        return model;
    }

    /// <summary>
    /// With the centre on the target, a test by centre would see zero degrees and hit in both
    /// cases. The expected miss at margin 0 therefore shows that the item's own position is used.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void A_drop_hits_only_strictly_inside_the_drop_angle_measured_at_the_items_own_position(float margin, bool hit)
    {
        var item = Item("Belt", Vector3.Zero);
        // The centre sits on the target: only the item's own position may decide.
        var model = Model(new Vector3(0.2f, 0.1f, 0f));
        item.center = model;
        var to = new Vector3(0.5f, 0.3f, 0f);
        var input = Hold(to);
        Assert.Same(item, _selector.SelectedObject);
        var eye = _camera.transform.position;
        // Measured from where the item really ended, not from the intended point, so small
        // rounding in the drag cannot spoil the comparison at the exact limit.
        _selector.maxAngleToDrop = MathUtil.Angle(model.position - eye, item.transform.position - eye) + margin;

        Run(input.Release(9), 2);

        Assert.Equal(hit, !item.Exists());
        Assert.Equal(hit, !_selector.objectsToSelect.Contains(item));
    }

    /// <summary>
    /// The drop point equals the target, so this is a clear hit, and a single step after the hold
    /// must remove the item from both the scene and the list.
    /// </summary>
    [Fact]
    public void Without_the_glide_a_hit_is_removed_in_the_frame_of_the_release()
    {
        var item = Item("Ring", Vector3.Zero);
        Model(new Vector3(0.5f, 0.3f, 0f));
        var input = Hold(new Vector3(0.5f, 0.3f, 0f));

        Run(input.Release(9), 1);

        Assert.False(item.Exists());
        Assert.Empty(_selector.objectsToSelect);
    }

    /// <summary>
    /// The drop lands 0.05 units from the target, about 0.3 degrees, so it is a hit with a short
    /// way left to glide. Sixty steps at time scale 0 must not move it; 35 steps at normal scale,
    /// about 0.58 s, must finish it.
    /// </summary>
    [Fact]
    public void The_glide_runs_on_game_time_so_a_paused_game_holds_it()
    {
        var item = Item("Gloves", Vector3.Zero);
        Model(new Vector3(0.5f, 0.3f, 0f));
        _selector.animateDrop = true;
        var input = Hold(new Vector3(0.45f, 0.3f, 0f));
        Run(input.Release(9), 1);
        var released = item.transform.position;

        Time.timeScale = 0f;
        Run(input, 60);
        Assert.True(item.Exists(), "the glide went on while the game was paused");
        Assert.Equal(released, item.transform.position);

        Time.timeScale = 1f;
        Run(input, 35);
        Assert.False(item.Exists());
    }

    /// <summary>
    /// The selection is cleared on release, while the item lives on until the glide ends. It must
    /// still exist after 15 more steps and be gone after 35, which puts the end between 0.25 and
    /// about 0.6 s.
    /// </summary>
    [Fact]
    public void A_hit_glides_onto_the_target_for_the_drop_duration_then_leaves_the_list()
    {
        var item = Item("Glasses", Vector3.Zero);
        var model = new SceneObject("Model").transform;
        model.position = new Vector3(2f, 1f, 0f);
        _selector.target = model;
        _selector.animateDrop = true;
        var near = new Vector3(2.1f, 1.05f, 0f);
        Run(new ScriptedInputSource().Drag(1, Screen(Vector3.Zero), Screen(near), 6).Release(8, Screen(near)), 8);
        Assert.Null(_selector.SelectedObject);
        Assert.True(item.Exists());

        Run(new ScriptedInputSource(), 15);
        Assert.True(item.Exists(), "still gliding at a quarter second");
        Run(new ScriptedInputSource(), 20);
        Assert.False(item.Exists());
        Assert.Empty(_selector.objectsToSelect);
    }
}
