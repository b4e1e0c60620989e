/*
 * Drives the UI event system with scripted pointer input and checks which element is hit, clicked,
 * tinted or dragged. A nested World sets up a 540x960 screen with a canvas, an event system and a
 * counter that buttons call when clicked. Tests queue input by frame number, then run frames; the
 * queued input has no effect until the frames are stepped. The first stepped frame is number 1,
 * and the numbering continues over several Run calls in one test.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public class EventSystemTests
{
    /// <summary>
    /// Target of the button bindings, so its count shows binding calls only, while listeners are
    /// recorded separately by the tests.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int count;

        public void Count() => count++;
    }

    /// <summary>
    /// A handler that is not a button, used to see where a click is delivered in the hierarchy.
    /// </summary>
    public sealed class ClickReceiver : Behaviour, IPointerClickHandler
    {
        public int clicks;

        public void OnPointerClick(PointerEventData eventData) => clicks++;
    }

    /// <summary>
    /// Inside this class the name hides the World shared by the other engine tests; this one
    /// renders at a fixed size and has its own input script.
    /// </summary>
    private sealed class World : IDisposable
    {
        public World(bool touch = false)
        {
            Runtime = new RenderTestRuntime(540, 960);
            Canvas = UITestScene.Canvas();
            Events = UITestScene.EventSystem();
            Input = new ScriptedInputSource { EmulateTouch = touch };
            Counter = new SceneObject("Target").AddComponent<Counter>();
        }

        public RenderTestRuntime Runtime { get; }

        public Canvas Canvas { get; }

        public EventSystem Events { get; }

        public ScriptedInputSource Input { get; }

        public Counter Counter { get; }

        // A 200x100 button centred on the screen: x 170..370, y 430..530.
        public Button AddButton(Canvas? canvas = null, string name = "Button")
        {
            var rect = UITestScene.Centred((canvas ?? Canvas).transform, name, Vector2.Zero, new Vector2(200f, 100f));
            // The image is the raycast target that the pointer hits; the button reacts through it.
            rect.sceneObject.AddComponent<Image>();
            var button = rect.sceneObject.AddComponent<Button>();
            // Bound by target and method name, which nameof keeps in step when the method is
            // renamed.
            button.onClick.Add(new MethodBinding(Counter, nameof(Counter.Count)));
            return button;
        }

        public void Run(int frames) => Runtime.Step(frames, Input);

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>
    /// The exact centre of the 540x960 screen, where the centred elements of these tests lie.
    /// </summary>
    private static readonly Vector2 OnButton = new(270f, 480f);
    private static readonly Vector2 OffButton = new(20f, 20f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressAndReleaseOnTheButtonClicksOnce(bool touch)
    {
        using var w = new World(touch);
        var button = w.AddButton();
        var listened = 0;
        button.onClick.AddListener(() => listened++);

        // The release is 50 to the right and 10 up, at (320,490), still inside the button, so a
        // small slip must not cancel the click.
        w.Input.Press(1, OnButton).Release(3, OnButton + new Vector2(50f, 10f));
        w.Run(2);
        // Only frames 1 and 2 have run and the release is on frame 3: pressing alone must not
        // click.
        Assert.Equal(0, w.Counter.count);
        w.Run(4);

        Assert.Equal(1, w.Counter.count);
        Assert.Equal(1, listened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PressAndReleaseOnDifferentPlacesDoNotClick(bool pressOnButton)
    {
        using var w = new World();
        w.AddButton();

        if (pressOnButton)
        {
            w.Input.Press(1, OnButton).Move(2, OffButton).Release(3, OffButton);
        }
        else
        {
            // The reverse case: a release over the button doesn't count when the press began
            // elsewhere.
            w.Input.Press(1, OffButton).Move(2, OnButton).Release(3, OnButton);
        }

        w.Run(5);

        Assert.Equal(0, w.Counter.count);
    }

    [Fact]
    public void ClickCallsBindingsInOrderThenListenersAndRemovedListenersStayQuiet()
    {
        using var w = new World();
        var button = w.AddButton();
        var calls = new List<string>();
        void First() => calls.Add("first");
        void Second() => calls.Add("second");
        button.onClick.AddListener(First);
        button.onClick.AddListener(Second);
        button.onClick.Add(new MethodBinding(w.Counter, nameof(Counter.Count)));

        // AddButton already bound Count once, so there are two bindings now. This direct call and
        // the later tap each run both, which gives the count of 4.
        button.onClick.Invoke();
        button.onClick.RemoveListener(First);
        w.Input.Tap(1, OnButton);
        w.Run(3);

        Assert.Equal(new[] { "first", "second", "second" }, calls);
        Assert.Equal(4, w.Counter.count);
        // Two bindings are still attached, yet the result is 1: only listeners added in code are
        // counted.
        Assert.Equal(1, button.onClick.GetListenerCount());
    }

    [Fact]
    public void ButtonsThatAreNotInteractableDoNotClick()
    {
        using var w = new World();
        var button = w.AddButton();
        button.interactable = false;

        w.Input.Tap(1, OnButton);
        w.Run(3);

        Assert.Equal(0, w.Counter.count);
        // The tint must show the disabled state even though the button was tapped.
        Assert.Equal(button.disabledColor, button.targetGraphic!.tint);
    }

    [Fact]
    public void PressedButtonIsTintedUntilRelease()
    {
        using var w = new World();
        var button = w.AddButton();

        w.Input.Press(1, OnButton).Release(3, OnButton);
        w.Run(1);
        Assert.Equal(button.pressedColor, button.targetGraphic!.tint);
        w.Run(3);

        // The pointer still rests on the button after the release, and the tint is the normal one
        // all the same.
        Assert.Equal(button.normalColor, button.targetGraphic.tint);
    }

    [Fact]
    public void PointerOverIsTrueOnlyOverRaycastTargets()
    {
        using var w = new World();
        var button = w.AddButton();
        var image = button.GetComponent<Image>()!;

        w.Input.Move(1, OnButton);
        w.Run(1);
        Assert.True(w.Events.IsPointerOverGameObject());

        // The pointer stays where it is, so the change must come from a new raycast and not from
        // pointer movement.
        image.raycastTarget = false;
        w.Run(1);
        Assert.False(w.Events.IsPointerOverGameObject());

        image.raycastTarget = true;
        // Scheduled for frame 3, as two frames have already run; the next Run(1) plays it.
        w.Input.Move(3, OffButton);
        w.Run(1);
        Assert.False(w.Events.IsPointerOverGameObject());
    }

    [Fact]
    public void PointerOverByFingerIdLooksAtThatTouch()
    {
        using var w = new World(touch: true);
        w.AddButton();

        w.Input.Press(1, OnButton);
        w.Run(1);

        Assert.True(w.Events.IsPointerOverGameObject(0));
        // No touch has id 3, and asking for it gives false rather than the state of the other
        // finger.
        Assert.False(w.Events.IsPointerOverGameObject(3));
        Assert.Same(w.Events, EventSystem.current);
    }

    [Fact]
    public void TopCanvasAndLastSiblingTakeThePointer()
    {
        using var w = new World();
        var top = UITestScene.Canvas(sortingOrder: 5);
        var low = w.AddButton(w.Canvas, "Low");
        var high = w.AddButton(top, "High");
        var earlier = UITestScene.Centred(top.transform, "Behind", Vector2.Zero, new Vector2(50f, 50f)).sceneObject.AddComponent<Image>();
        // It overlaps the high button at the centre of the same canvas. As first sibling it lies
        // behind, so the button must win although this image was added later.
        earlier.transform.SetAsFirstSibling();

        Assert.Same(high.GetComponent<Image>(), w.Events.RaycastTop(OnButton));

        // Puts the whole canvas below the other one, so the low button wins; sibling order matters
        // only inside a canvas.
        top.sortingOrder = -1;
        w.Run(1);
        Assert.Same(low.GetComponent<Image>(), w.Events.RaycastTop(OnButton));

        low.sceneObject.SetActive(false);
        w.Run(1);
        // With the low button inactive, the ray falls through to the canvas behind it.
        Assert.Same(high.GetComponent<Image>(), w.Events.RaycastTop(OnButton));
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockRaycastsLetsThePointerThrough()
    {
        using var w = new World();
        var button = w.AddButton();
        var group = button.sceneObject.AddComponent<CanvasGroup>();

        group.blocksRaycasts = false;
        w.Input.Tap(1, OnButton);
        w.Run(3);

        Assert.Equal(0, w.Counter.count);
        // Nothing else lies at this point, so a group that lets rays through leaves no hit at all.
        Assert.Null(w.Events.RaycastTop(OnButton));
    }

    [Fact]
    public void ClickReachesAReceiverOnAnAncestorOfTheHitImage()
    {
        using var w = new World();
        var panel = UITestScene.Centred(w.Canvas.transform, "Panel", Vector2.Zero, new Vector2(300f, 300f));
        var receiver = panel.sceneObject.AddComponent<ClickReceiver>();
        // The icon covers the centre and has no click handler, so the click has to climb from it
        // to the panel.
        UITestScene.Centred(panel, "Icon", Vector2.Zero, new Vector2(40f, 40f)).sceneObject.AddComponent<Image>();

        w.Input.Tap(1, OnButton);
        w.Run(3);

        Assert.Equal(1, receiver.clicks);
    }

    [Fact]
    public void OnlyTheCurrentEventSystemDispatches()
    {
        using var w = new World();
        w.AddButton();
        var second = UITestScene.EventSystem();

        w.Input.Tap(1, OnButton);
        w.Run(3);

        // If both systems dispatched, the same tap would count twice.
        Assert.Equal(1, w.Counter.count);
        Assert.NotSame(second, EventSystem.current);
    }

    [Fact]
    public void DraggingASliderMovesItsValue()
    {
        using var w = new World();
        var rect = UITestScene.Centred(w.Canvas.transform, "Slider", Vector2.Zero, new Vector2(200f, 40f));
        rect.sceneObject.AddComponent<Image>();
        var slider = rect.sceneObject.AddComponent<Slider>();

        w.Input.Drag(1, new Vector2(180f, 480f), new Vector2(320f, 480f), 4);
        w.Run(7);

        // The slider spans x 170 to 370, so an end at 320 gives (320 - 170) / 200 = 0.75. The
        // value follows the pointer's place on the track; the distance dragged, 140 of 200, would
        // give 0.7.
        Assert.Equal(0.75f, slider.value, 1e-3f);
    }
}
