/*
 * Answers each coin-collect event with a flying picture and a coin update. Start subscribes the
 * handler and OnDestroy removes it. The handler places the picture, starts its flight and sends
 * the update without waiting, while Land removes the picture and plays the sound once the flight
 * is over.
 */
using System.Numerics;
using Core.Events;
using PoseParty.Engine;

namespace Core;

/// <summary>Flies a coin picture from a point in the world to the coin counter and adds one coin at once.</summary>
public sealed class QX_Coinsystem_CoinCollectUi : Behaviour, QX_EventSystem_IEventSubscriber
{
    private const float FlightSeconds = 1f;

    public Template? coinBlueprint;
    public RectTransform? CoinCounter;

    private Action<Vector3>? _onCollect;

    protected override void Start() => SubscribeEvents();

    protected override void OnDestroy() => UnsubscribeEvents();

    public void SubscribeEvents()
    {
        // Kept in a field so that UnsubscribeEvents hands back the same delegate; it stays null if
        // Start never ran.
        _onCollect ??= OnCollectCoin;
        QX_Events_Coin_CoinCollectEvent.Subscribe(_onCollect);
    }

    public void UnsubscribeEvents()
    {
        if (_onCollect is not null)
        {
            QX_Events_Coin_CoinCollectEvent.Unsubscribe(_onCollect);
        }
    }

    private static void Land(SceneObject coin)
    {
        Destroy(coin);
        Audio.Play(PoseParty.Game.Sound.SoundCue.CoinLanded);
    }

    private void OnCollectCoin(Vector3 worldPos)
    {
        if (coinBlueprint is not null && CoinCounter is not null)
        {
            var coin = coinBlueprint.Instantiate(transform);
            coin.SetActive(true);
            var camera = Camera.main;
            if (camera is not null)
            {
                var screen = camera.WorldToScreenPoint(worldPos);
                // Only the screen X and Y are kept; the depth is dropped.
                coin.transform.position = new Vector3(screen.X, screen.Y, 0f);
            }

            // The flight follows game time, so a pause holds the coin where it is.
            coin.transform.TweenMove(CoinCounter.position, FlightSeconds).SetEase(Ease.Linear).SetUpdate(false);
            if (coin.transform is RectTransform rect)
            {
                // The resize lasts as long as the move, so its end also marks the landing.
                rect.TweenSizeDelta(CoinCounter.sizeDelta, FlightSeconds).SetUpdate(false).OnComplete(() => Land(coin));
            }
            else
            {
                Tweens.DelayedCall(FlightSeconds, () => Land(coin), realtime: false);
            }
        }

        // Outside the check above, so the coin counts even without a picture or counter.
        QX_Events_Coin_UpdateCoinEvent.Send(1);
    }
}
