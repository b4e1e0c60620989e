using System.Collections;
using Core.Events.LevelEvents;
using Core.Events.LoadingScreenEvents;
using Core;
using PoseParty.Engine;

namespace UISystem;

/// <summary>Shows the loading screen when the initialize-loading-screen event arrives.</summary>
public class QX_UIComponents_LoadingScreenInitializer : Behaviour, QX_EventSystem_IEventSubscriber
{
    public QX_UISystem_UIScreen? loadingScreen;
    public Image? fill;

    // Registered when it starts, before its first frame, so an event sent before that is not seen; removed when
    // destroyed.
    protected override void Start() => SubscribeEvents();

    protected override void OnDestroy() => UnsubscribeEvents();

    public virtual void SubscribeEvents() =>
        QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Subscribe(OnInitializeLoadingScreen);

    public virtual void UnsubscribeEvents() =>
        QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Unsubscribe(OnInitializeLoadingScreen);

    public virtual void OnInitializeLoadingScreen() => loadingScreen?.sceneObject.SetActive(true);
}

/// <summary>The loading screen whose bar fills in <see cref="fillSeconds"/> (one second unless the scene says).</summary>
public sealed class QX_UIComponents_FakeLoadingScreenInitializer : QX_UIComponents_LoadingScreenInitializer
{
    public float fillSeconds = 1f;

    public override void OnInitializeLoadingScreen()
    {
        base.OnInitializeLoadingScreen();
        // On game time, as the wait that follows it.
        fill?.TweenFillAmount(1f, fillSeconds).SetUpdate(false);
    }
}
