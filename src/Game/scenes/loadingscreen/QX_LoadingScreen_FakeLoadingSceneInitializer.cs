using System.Collections;
using Core.Events.LevelEvents;
using Core.Events.LoadingScreenEvents;
using Core;
using PoseParty.Engine;

namespace Core.Extras;

/// <summary>Announces the loading screen, waits its duration, then asks for the saved progression to load.</summary>
public sealed class QX_LoadingScreen_FakeLoadingSceneInitializer : QX_Execute_TimeBasedExecutor
{
    public float duration;

    protected override void Execute() => StartRoutine(ChangeCoreRoutine());

    private IEnumerator ChangeCoreRoutine()
    {
        QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Send();
        yield return Wait.Seconds(duration);
        QX_Events_Level_LoadCurrentProgressionEvent.Send();
    }
}
