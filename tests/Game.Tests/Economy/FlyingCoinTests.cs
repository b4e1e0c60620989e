/*
 * Follows one coin from the collect event to its landing on the counter. The test builds a camera,
 * a canvas with a counter and a flyer, loads a coin template it has just written to disk, sends
 * the event and then steps frames. The amounts are checked before any frame passes, the picture in
 * mid-flight and again after its end.
 */
using System.Numerics;
using Core;
using Core.Events;
using Core.UISystem;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.Economy;

public sealed class FlyingCoinTests
{
    [Fact]
    public void A_collected_coin_counts_and_saves_in_its_frame_and_its_picture_lands_on_the_counter_a_second_later()
    {
        using var rt = new FoundationRuntime();
        _ = QX_Coinsystem_CoinManager.Instance;
        var cam = new SceneObject("cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, 5);
        // Half a turn about Y makes the camera at z = 5 look back towards the origin, where the
        // coin is collected.
        cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var counterObj = new SceneObject("counter", canvas.transform);
        var counterRect = counterObj.AddComponent<RectTransform>();
        counterRect.sizeDelta = new Vector2(40, 40);
        counterRect.position = new Vector3(400, 900, 0);
        var text = counterObj.AddComponent<Text>();
        var generic = counterObj.AddComponent<QX_UIComponents_GenericText>();
        generic.stockText = text;
        var coins = counterObj.AddComponent<QX_Coinsystem_CoinUI>();
        coins.counter = generic;
        var flyer = new SceneObject("flyer", canvas.transform).AddComponent<QX_Coinsystem_CoinCollectUi>();
        flyer.CoinCounter = counterRect;
        var file = Path.Combine(Runtime.Current.AssetsRoot, "Templates", "Coin.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The template file must exist before Load asks for it by name.
        File.WriteAllText(file, """{ "name": "Coin", "rect": { "sizeDelta": [90, 90] }, "components": [ { "type": "Image" } ] }""");
        flyer.coinBlueprint = Templates.Load("Coin");
        rt.Step();

        QX_Events_Coin_CoinCollectEvent.Send(Vector3.Zero);
        // No step runs between Send and these two checks, so counting and saving must both finish
        // inside Send.
        Assert.Equal(1, coins.targetValue);
        Assert.Equal(1, QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount);
        var coin = flyer.transform.GetChild(0);
        Assert.True(coin.sceneObject.activeSelf);
        rt.Step(30);
        // Part of the way along: past the left edge but short of the counter at x = 400.
        Assert.True(coin.position.X > 0 && coin.position.X < 400);
        rt.Step(32);
        Assert.True(coin.sceneObject.IsDestroyed);
    }
}
