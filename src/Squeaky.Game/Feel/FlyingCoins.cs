using System.Numerics;
using Squeaky.Game.Settings;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Feel;

/// <summary>
/// While cleaning pays during an attempt, coins leave the spot where the spray washes the model and fly into the
/// wallet, landing on its coin as it pops: at most one per <c>minInterval</c> however fast the payments come,
/// never more in the air than there are coins, none with reduced motion. Decoration only: it reads the wallet and
/// moves nothing but its own coins and the wallet coin's scale, and its images take no pointer.
/// </summary>
public sealed class FlyingCoins : SettingsFollower
{
    /// <summary>Where the water comes from: its hits on the model are where the coins leave.</summary>
    [SceneField] private ParticleEmitter? spray;
    /// <summary>Where the coins land (the wallet's coin); it swells a little as each one lands.</summary>
    [SceneField] private UIRect? wallet;
    /// <summary>The coins, the wallet coin's size, hidden while not in the air; anchored at the screen's bottom-left corner.</summary>
    [SceneField] private List<SceneObject> coins = [];
    [SceneField] private float minInterval = 0.2f;
    [SceneField] private float flightTime = 0.6f;
    /// <summary>Reference pixels a flight bows off the straight line at its middle, to one side then the other.</summary>
    [SceneField] private float bow = 60f;
    /// <summary>The coin's scale as it leaves the model; it grows evenly to the wallet coin's size as it lands.</summary>
    [SceneField] private float leaveScale = 0.75f;
    [SceneField] private float popHeight = 0.25f;
    [SceneField] private float popTime = 0.15f;

    private readonly ModelHits _hits = new();
    private Flight[] _flights = [];
    private Vector3? _washing;
    private bool _reducedMotion;
    private int _lastMoney = -1;
    private double _lastLaunch = double.NegativeInfinity;
    private float _sinceLanding = float.MaxValue;
    private int _launched;

    private struct Flight
    {
        public bool Flying;
        public float Time;
        public Vector2 From;
        public float Bow;
    }

    /// <summary>Runs when enabled: follows the settings and listens to the spray's hits.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (spray is not null) spray.ParticleCollided += _hits.Add;
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (spray is not null) spray.ParticleCollided -= _hits.Add;
    }

    protected override void Apply(GameSettings settings) => _reducedMotion = settings.ReducedMotion;

    /// <summary>Runs before the first frame: every coin waits out of sight.</summary>
    protected override void Start()
    {
        _flights = new Flight[coins.Count];
        foreach (var coin in coins) coin.SetActive(false);
    }

    /// <summary>
    /// Runs at the start of every frame, before any frame hook: the payments, the hits and the game state are all
    /// the last frame's, so the coins fly the same whichever order that frame's hooks ran in.
    /// </summary>
    protected override void EarlyUpdate()
    {
        if (_hits.Take(out var washing)) _washing = washing;
        var paid = Paid();
        if (GameManager.CurrentState != GameState.InGame || _reducedMotion)
        {
            _washing = null;
            Land();
            return;
        }
        var canvas = Canvas.Enclosing(Transform);
        var screen = new Vector2(World.Screen.Width, World.Screen.Height);
        var scale = canvas?.ScaleFor(screen) ?? 1f;
        if (paid && World.Time.Time - _lastLaunch >= minInterval && LeavingPoint() is { } from) Launch(from / scale);
        Fly(World.Time.DeltaTime, TargetPoint() / scale);
    }

    /// <summary>Whether the wallet grew since the last frame.</summary>
    private bool Paid()
    {
        if (Inventory.Instance is not { } purse) return false;
        var money = purse.Money;
        var paid = _lastMoney >= 0 && money > _lastMoney;
        _lastMoney = money;
        return paid;
    }

    /// <summary>
    /// The screen point the coin leaves from: the middle of the spray's latest hits on the model (drops come in
    /// bursts, so a frame may have none), else, before the first, the model's centre.
    /// </summary>
    private Vector2? LeavingPoint()
    {
        if (Camera.MainOf(World) is not { } camera) return null;
        var washing = _washing;
        if (washing is null && LevelManager.Instance?.PlayerController?.Paintable is { } model && model.IsAlive()) washing = model.Transform.Position;
        if (washing is null) return null;
        var onScreen = camera.WorldToScreenPoint(washing.Value);
        return onScreen.Z > camera.nearClip ? new Vector2(onScreen.X, onScreen.Y) : null;
    }

    /// <summary>The wallet's centre on the screen as the last layout placed it.</summary>
    private Vector2 TargetPoint()
    {
        if (wallet is not null && World.Service<UiLayout>().TryFind(wallet.SceneObject, out var element)) return element.Rect.Center;
        return new Vector2(World.Screen.Width, World.Screen.Height);
    }

    private void Launch(Vector2 from)
    {
        var free = Array.FindIndex(_flights, f => !f.Flying);
        if (free < 0) return;
        _lastLaunch = World.Time.Time;
        _flights[free] = new Flight { Flying = true, From = from, Bow = _launched++ % 2 == 0 ? bow : -bow };
        coins[free].SetActive(true);
    }

    private void Fly(float deltaTime, Vector2 to)
    {
        for (var i = 0; i < _flights.Length; i++)
        {
            ref var flight = ref _flights[i];
            if (!flight.Flying) continue;
            var share = Math.Clamp(flight.Time / Math.Max(flightTime, 1e-3f), 0f, 1f);
            flight.Time += deltaTime;
            if (share >= 1f)
            {
                flight.Flying = false;
                coins[i].SetActive(false);
                _sinceLanding = 0f;
                continue;
            }
            if (coins[i].GetComponent<UIRect>() is { } rect) rect.anchoredPosition = CoinFlight.Position(flight.From, to, share, flight.Bow);
            coins[i].Transform.LocalScale = new Vector3(CoinFlight.Scale(share, leaveScale, 1f));
        }
        // Counted after the landings, so the wallet swells in the very frame a coin reaches it.
        _sinceLanding += deltaTime;
        if (wallet is null) return;
        var pop = CoinFlight.LandingPop(_sinceLanding, popHeight, popTime);
        wallet.Transform.LocalScale = new Vector3(pop, pop, 1f);
    }

    /// <summary>Ends every flight at once (the attempt is over, or motion is reduced) and settles the wallet.</summary>
    private void Land()
    {
        for (var i = 0; i < _flights.Length; i++)
        {
            if (!_flights[i].Flying) continue;
            _flights[i].Flying = false;
            coins[i].SetActive(false);
        }
        _sinceLanding = float.MaxValue;
        if (wallet is not null) wallet.Transform.LocalScale = Vector3.One;
    }
}
