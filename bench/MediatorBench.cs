using BenchmarkDotNet.Attributes;
using Core;
using Core.Events;
using PoseParty.Engine;

namespace PoseParty.Bench;

/// <summary>
/// A two-value send to eight handlers through the mediator, accessor and key lookup included, against
/// calling the same eight delegates directly. The key also holds a one-value handler that every send skips.
/// </summary>
// In process: the generated out-of-process project cannot find this one (its assembly name differs from the file name).
[InProcess]
[MemoryDiagnoser]
public class MediatorBench
{
    private const int HandlerCount = 8;

    private readonly Action<int, bool>[] _direct = new Action<int, bool>[HandlerCount];
    private readonly Receiver[] _receivers = new Receiver[HandlerCount];
    private Runtime _runtime = null!;
    private string _folder = null!;
    private int _amount = 3;
    private bool _save = true;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("poseparty-bench").FullName;
        _runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new InMemorySceneSource().Add("Main", _ => { }),
            AssetsRoot = _folder,
            PersistentDataPath = _folder,
        });
        _runtime.Start();
        for (var i = 0; i < HandlerCount; i++)
        {
            _receivers[i] = new Receiver();
            _direct[i] = _receivers[i].AddCoins;
            QX_Events_Coin_AddCoinEvent.Subscribe(new Action<int, bool>(_receivers[i].AddCoins));
        }

        QX_Events_Coin_AddCoinEvent.Subscribe(new Action<int>(_receivers[0].Count));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_folder, true);
    }

    [Benchmark(Baseline = true)]
    public void DirectDelegates()
    {
        var handlers = _direct;
        for (var i = 0; i < handlers.Length; i++)
        {
            handlers[i](_amount, _save);
        }
    }

    /// <summary>The typed event, as the game sends it.</summary>
    [Benchmark]
    public void EventSend() => QX_Events_Coin_AddCoinEvent.Send(_amount, _save);

    /// <summary>The same key through the entry points on the key object (type-key table lookup per send).</summary>
    [Benchmark]
    public void KeySend() => typeof(QX_Events_Coin_AddCoinEvent).Send(_amount, _save);

    private sealed class Receiver
    {
        public long Total;
        public int Saves;

        public void AddCoins(int amount, bool save)
        {
            Total += amount;
            if (save)
            {
                Saves++;
            }
        }

        public void Count(int amount) => Total -= amount;
    }
}
