using System.Collections;
using Core;
using Core.Events.LevelEvents;
using Core.Events.LoadingScreenEvents;
using PoseParty.Engine;

namespace UISystem
{
    /// <summary>Shows the loading screen when the initialize-loading-screen event arrives.</summary>
    public class QX_UIComponents_LoadingScreenInitializer : Behaviour, QX_EventSystem_IEventSubscriber
    {
        public QX_UISystem_UIScreen? loadingScreen;
        public Image? fill;
        private bool _subscribed;

        // Registered when first enabled, before the first frame; removed when destroyed.
        protected override void OnEnable()
        {
            if (!_subscribed)
            {
                SubscribeEvents();
            }
        }

        protected override void OnDestroy() => UnsubscribeEvents();

        public virtual void SubscribeEvents()
        {
            _subscribed = true;
            QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Subscribe(OnInitializeLoadingScreen);
        }

        public virtual void UnsubscribeEvents()
        {
            _subscribed = false;
            QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Unsubscribe(OnInitializeLoadingScreen);
        }

        public virtual void OnInitializeLoadingScreen() => loadingScreen?.sceneObject.SetActive(true);
    }

    /// <summary>The loading screen whose bar fills in one second.</summary>
    public sealed class QX_UIComponents_FakeLoadingScreenInitializer : QX_UIComponents_LoadingScreenInitializer
    {
        public override void OnInitializeLoadingScreen()
        {
            base.OnInitializeLoadingScreen();
            fill?.TweenFillAmount(1f, 1f);
        }
    }
}

namespace Core.Extras
{
    /// <summary>Announces the loading screen, waits its duration, then asks for the saved progression to load.</summary>
    public sealed class QX_LoadingScreen_FakeLoadingSceneInitializer : QX_Execute_TimeBasedExecutor
    {
        public float duration = 1f;

        protected override void Execute() => StartRoutine(ChangeCoreRoutine());

        private IEnumerator ChangeCoreRoutine()
        {
            QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Send();
            yield return Wait.Seconds(duration);
            QX_Events_Level_LoadCurrentProgressionEvent.Send();
        }
    }
}
