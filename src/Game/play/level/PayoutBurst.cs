using System.Globalization;
using System.Numerics;
using Core;
using Core.Events;
using PoseParty.Engine;

namespace PoseParty.Game.Play;

/// <summary>
/// The payout made visible: when the end-level counter pays, a burst of coin pictures arcs from the reward to the
/// balance, one after another, and the balance pops as each lands while it counts the payout up; the amount shows
/// with its sign ("+600") beside it. The pictures add nothing (the counter has paid already); they come from a pool
/// made once, and they fly on game time, so pausing the game holds them. A tap lands them all at once.
/// </summary>
public sealed class PayoutBurst : Behaviour
{
    public const int PoolSize = 20;
    public const int LeastCoins = 10;

    /// <summary>Coins per burst: one per this many paid, between <see cref="LeastCoins"/> and <see cref="PoolSize"/>.</summary>
    public int amountPerCoin = 30;

    public RectTransform? from;
    public RectTransform? to;

    /// <summary>Scaled up a little as each coin lands.</summary>
    public RectTransform? pop;

    public Text? amountLabel;

    /// <summary>The balance that counts the payout up; a tap during the burst brings it to its total at once.</summary>
    public QX_Coinsystem_CounterUI? counter;
    public string coinTemplate = "UI/Coin";
    public float flightSeconds = 0.7f;
    public float spacingSeconds = 0.06f;
    public float arcHeight = 260f;
    public float popScale = 1.18f;
    public float popSeconds = 0.16f;
    public float labelSeconds = 1.6f;

    private readonly RectTransform?[] _coins = new RectTransform?[PoolSize];
    private readonly float[] _age = new float[PoolSize];
    private readonly Vector3[] _start = new Vector3[PoolSize];
    private readonly Vector3[] _control = new Vector3[PoolSize];
    private readonly Action<int, bool> _onPaid;
    private int _flying;
    private float _popAge = float.MaxValue;
    private float _labelAge = float.MaxValue;
    private Vector3 _popBase = Vector3.One;

    public PayoutBurst() => _onPaid = OnPaid;

    /// <summary>Coins of the burst not yet landed (tests read it).</summary>
    public int Flying => _flying;

    protected override void Awake()
    {
        for (var i = 0; i < PoolSize; i++)
        {
            // Always active and hidden at zero size: switching pictures on and off would rebuild the UI's batches.
            var coin = Templates.Instantiate(coinTemplate, transform);
            // Pictures only: named apart from the coins that fly in and pay.
            coin.name = "PayoutCoin";
            coin.transform.localScale = Vector3.Zero;
            _coins[i] = coin.transform as RectTransform;
        }

        if (pop is not null)
        {
            _popBase = pop.localScale;
        }

        amountLabel?.sceneObject.SetActive(false);
    }

    protected override void OnEnable() => QX_Events_Coin_AddCoinEvent.Subscribe(_onPaid);

    protected override void OnDisable() => QX_Events_Coin_AddCoinEvent.Unsubscribe(_onPaid);

    /// <summary>Sends the burst for a payout; a payout of nothing sends none.</summary>
    public void Launch(int amount)
    {
        if (amount <= 0 || from is null || to is null)
        {
            return;
        }

        var count = Math.Clamp(amount / Math.Max(1, amountPerCoin), LeastCoins, PoolSize);
        var a = from.position;
        var b = to.position;
        var side = Vector3.Normalize(new Vector3(-(b.Y - a.Y), b.X - a.X, 0f) + new Vector3(1e-4f, 0f, 0f));
        for (var i = 0; i < count; i++)
        {
            // A fan of arcs: each coin bows a little further out, alternately left and right of the straight way.
            var spread = ((i % 2 == 0 ? 1f : -0.45f) * (0.55f + (0.45f * i / count))) + 0.35f;
            _start[i] = a;
            _control[i] = ((a + b) * 0.5f) + (side * arcHeight * spread) + new Vector3(0f, arcHeight * 0.5f, 0f);
            _age[i] = -i * spacingSeconds;
            if (_coins[i] is { } coin)
            {
                coin.position = a;
                coin.localScale = Vector3.Zero;
            }
        }

        _flying = count;
        if (amountLabel is not null)
        {
            amountLabel.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
            amountLabel.sceneObject.SetActive(true);
            _labelAge = 0f;
        }
    }

    private void OnPaid(int amount, bool save) => Launch(amount);

    protected override void Update()
    {
        var dt = Time.deltaTime;

        // A tap skips the show of the payout: every coin lands now and the balance shows its total.
        if (_flying > 0 && Input.GetMouseButtonDown(0))
        {
            SkipToEnd();
        }

        Fly(dt);
        Pop(dt);
        if (amountLabel is not null && _labelAge < labelSeconds)
        {
            _labelAge += dt;
            if (_labelAge >= labelSeconds)
            {
                amountLabel.sceneObject.SetActive(false);
            }
        }
    }

    private void SkipToEnd()
    {
        for (var i = 0; i < _flying; i++)
        {
            _age[i] = MathF.Max(_age[i], flightSeconds - 1e-4f);
        }

        if (counter is not null)
        {
            counter.currentValueInFloat = counter.targetValue;
        }
    }

    private void Fly(float dt)
    {
        if (_flying == 0 || to is null)
        {
            return;
        }

        var end = to.position;
        var landed = 0;
        for (var i = 0; i < _flying; i++)
        {
            if (_coins[i] is not { } coin)
            {
                continue;
            }

            var before = _age[i];
            _age[i] += dt;
            var t = _age[i] / flightSeconds;
            if (t < 0f)
            {
                continue;
            }

            if (t >= 1f)
            {
                if (before / flightSeconds < 1f)
                {
                    coin.localScale = Vector3.Zero;
                    _popAge = 0f;
                }

                landed++;
                continue;
            }

            // Quadratic arc, easing in so the coins gather speed towards the balance.
            var s = t * t * (3f - (2f * t));
            var u = 1f - s;
            coin.position = (u * u * _start[i]) + (2f * u * s * _control[i]) + (s * s * end);
            var size = 0.75f + (0.45f * MathF.Sin(MathF.PI * t));
            coin.localScale = new Vector3(size, size, 1f);
        }

        if (landed == _flying)
        {
            _flying = 0;
        }
    }

    private void Pop(float dt)
    {
        if (pop is null || _popAge >= popSeconds)
        {
            return;
        }

        _popAge += dt;
        var k = Mathf.Clamp01(_popAge / popSeconds);
        var scale = 1f + ((popScale - 1f) * MathF.Sin(MathF.PI * k));
        pop.localScale = _popBase * scale;
    }
}
