/*
 * Drives the coin manager through the coin events and compares three views of the balance: the
 * manager's own total, the answer to a request event and the saved record. The flag on the add and
 * reduce events decides whether a change is saved at once; an unsaved addition stays in
 * coinsInCache until a save event. Each test opens its own FoundationRuntime.
 */
using Core;
using Core.Events;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.Economy;

public sealed class CoinManagerTests
{
    private static int Requested()
    {
        var args = new RequestCoinEventArgs();
        // The listener writes its answer into args, so the field can be read as soon as Send
        // returns.
        QX_Events_Coin_RequestCoinEvent.Send(args);
        return args.numberOfCoins;
    }

    private static int Saved() => QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount;

    [Fact]
    public void An_unsaved_addition_waits_in_the_cache_until_saved()
    {
        using var rt = new FoundationRuntime();
        Assert.Equal(0, QX_Coinsystem_CoinManager.Instance.TotalCoins);

        QX_Events_Coin_AddCoinEvent.Send(50, false);
        Assert.Equal(0, Requested());
        Assert.Equal(50, QX_Coinsystem_CoinManager.Instance.coinsInCache);

        QX_Events_Coin_SaveCoinEvent.Send();
        Assert.Equal(50, Requested());
        Assert.Equal(0, QX_Coinsystem_CoinManager.Instance.coinsInCache);
        Assert.Equal(50, Saved());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_negative_balance_in_the_record_counts_as_nothing_with_a_warning(int saved)
    {
        using var rt = new FoundationRuntime();
        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = saved });

        Assert.Equal(0, QX_Coinsystem_CoinManager.Instance.TotalCoins);
        Assert.True(rt.Log.Contains($"holds a negative balance ({saved}); it counts as 0.", LogLevel.Warning));
        // Adding 30 must save exactly 30; counting on from a stored -1 would give 29.
        QX_Events_Coin_AddCoinEvent.Send(30, true);
        Assert.Equal(30, Saved());
    }

    [Fact]
    public void Reducing_needs_strictly_more_than_the_amount()
    {
        using var rt = new FoundationRuntime();
        _ = QX_Coinsystem_CoinManager.Instance;
        QX_Events_Coin_AddCoinEvent.Send(100, true);
        var manager = QX_Coinsystem_CoinManager.Instance;

        // Spending the whole balance is refused: 100 of 100 fails, while 99 of 100 passes and
        // leaves 1.
        QX_Events_Coin_ReduceCoinEvent.Send(100, true);
        Assert.True(rt.Log.Contains("Doesnt have enough money! Returning.", LogLevel.Warning));
        Assert.Equal(100, manager.TotalCoins);
        Assert.False(manager.HasCoins(100));

        QX_Events_Coin_ReduceCoinEvent.Send(99, true);
        Assert.Equal(1, manager.TotalCoins);
        Assert.Equal(1, Saved());
    }

    [Fact]
    public void The_balance_stays_at_the_largest_value_instead_of_wrapping()
    {
        using var rt = new FoundationRuntime();
        _ = QX_Coinsystem_CoinManager.Instance;
        QX_Events_Coin_AddCoinEvent.Send(int.MaxValue - 5, true);
        // Plain int arithmetic would turn 2147483642 + 10 into -2147483644. The third addition
        // then starts from a balance that is already full.
        QX_Events_Coin_AddCoinEvent.Send(10, true);
        QX_Events_Coin_AddCoinEvent.Send(int.MaxValue, true);

        Assert.Equal(int.MaxValue, Requested());
        Assert.Equal(int.MaxValue, Saved());
    }

    [Fact]
    public void The_manager_reads_the_saved_balance_and_lives_across_scene_changes()
    {
        using var rt = new FoundationRuntime(s => s.Add("Level", _ => { }));
        _ = QX_EventSystem_Mediator.Instance;
        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 42 });
        rt.Load("Level");
        // The manager is first requested while Level is the active scene, so unloading that scene
        // tests whether it outlives the place it was requested in.
        Scenes.SetActive(Scenes.GetByName("Level")!);
        var manager = QX_Coinsystem_CoinManager.Instance;
        Assert.Equal(42, manager.TotalCoins);

        rt.Unload("Level");
        Assert.True(manager.Exists());
        Assert.Equal(42, Requested());
    }
}
