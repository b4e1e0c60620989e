/*
 * Turns two game events into switching scene objects on and off. For a screen change, SetScreen
 * raises ScreenClosed with the old code and ScreenOpened with the new one, and the connected
 * screens compare that code with their own to hide or show themselves. For a single element, the
 * manager looks up the id in uiElements and sets its active state. Start connects the screens
 * before it subscribes to the game events, so a screen event finds them listening.
 */
using Core.Events.UIEvents;
using PoseParty.Engine;

namespace Core;

/// <summary>Switches the UI scene's screens by screen code and its named elements by id, on events.</summary>
public sealed class QX_UISystem_UIManager : Behaviour
{
    public delegate void UIAction(ScreenCode screen);

    public List<QX_UISystem_UIScreen> referenceElements = [];
    public List<QX_UISystem_UIElement> uiElements = [];
    public ScreenCode startScreen = ScreenCode.Start;

    private ScreenCode _currentScreen = ScreenCode.None;

    public event UIAction? ScreenOpened;

    public event UIAction? ScreenClosed;

    public ScreenCode CurrentScreen => _currentScreen;

    protected override void Start()
    {
        // Only records the code: no ScreenOpened is raised here, so the screens keep the active
        // state they already have until the first SetScreen.
        _currentScreen = startScreen;
        foreach (var screen in referenceElements)
        {
            if (screen.Exists())
            {
                screen.ConnectTo(this);
            }
        }

        SubscribeGameEvents();
    }

    protected override void OnDestroy()
    {
        QX_Events_UI_SetScreenEvent.Unsubscribe(SetScreen);
        QX_Events_UI_SetActiveUIElementEvent.Unsubscribe(SetActiveUIElement);
    }

    internal void SubscribeGameEvents()
    {
        QX_Events_UI_SetScreenEvent.Subscribe(SetScreen);
        QX_Events_UI_SetActiveUIElementEvent.Subscribe(SetActiveUIElement);
    }

    public void SetScreen(ScreenCode screen)
    {
        // Closing comes first, while CurrentScreen still gives the old code. The order also
        // matters when the same screen is set again: it is hidden, then shown, and ends up active.
        ScreenClosed?.Invoke(_currentScreen);
        _currentScreen = screen;
        ScreenOpened?.Invoke(screen);
    }

    public void SetActiveUIElement(string id, bool isActive) => GetUIElement(id)?.sceneObject.SetActive(isActive);

    public void ActivateUIElement(string id) => SetActiveUIElement(id, true);

    public void DeactivateUIElement(string id) => SetActiveUIElement(id, false);

    public QX_UISystem_UIElement? GetUIElement(string id)
    {
        foreach (var element in uiElements)
        {
            // The first live match wins, so a later element with the same id is not reached; case
            // counts in the comparison.
            if (element.Exists() && string.Equals(element.id, id, StringComparison.Ordinal))
            {
                return element;
            }
        }

        Log.Error("Can't find ui element with id : " + id);
        // SetActiveUIElement takes null as nothing to switch, so an unknown id costs a log entry
        // and no exception.
        return null;
    }
}

/// <summary>The root of one screen: shown while the current screen code is its own.</summary>
public sealed class QX_UISystem_UIScreen : Behaviour
{
    public ScreenCode screenCode;

    public void ConnectTo(QX_UISystem_UIManager uiManager)
    {
        // These are plain delegates, so they run on an inactive screen too, which is how a hidden
        // screen can show itself again.
        uiManager.ScreenOpened += OnScreenOpened;
        uiManager.ScreenClosed += OnScreenClosed;
    }

    public void OnScreenOpened(ScreenCode screens)
    {
        if (screens == screenCode)
        {
            sceneObject.SetActive(true);
        }
    }

    public void OnScreenClosed(ScreenCode screens)
    {
        if (screens == screenCode)
        {
            sceneObject.SetActive(false);
        }
    }
}

/// <summary>A UI element that can be switched on and off by id.</summary>
public class QX_UISystem_UIElement : QX_EventSystem_EventListener
{
    public string id = string.Empty;
}
