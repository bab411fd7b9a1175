using System.Numerics;
using Squeaky.Game.Feel;
using Squeaky.Game.Settings;
using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// Stages the win page: while the model rinses clean the card waits below the screen and the backdrop stays clear,
/// so the rinse is seen; then the card rises, the banked coins fly from the model into its wallet, and the stars
/// won pop in one after another while the others stay grey. With reduced motion the page is simply there.
/// </summary>
public sealed class WinCelebration : Component
{
    [SceneField] private LastingProgress? progress;
    [SceneField] private UIRect? card;
    [SceneField] private Image? backdrop;
    /// <summary>The stars from left to right; the first ones light up.</summary>
    [SceneField] private List<SceneObject> stars = [];
    [SceneField] private List<SceneObject> coins = [];
    /// <summary>Where the coins start and land, in the page's units from its centre.</summary>
    [SceneField] private Vector2 coinFrom = new(0, 60);
    [SceneField] private Vector2 coinTo = new(-146, -10);
    /// <summary>Bumps as each coin lands.</summary>
    [SceneField] private SceneObject? wallet;
    [SceneField] private float rinseTime = 1f;
    [SceneField] private float riseTime = 0.4f;
    [SceneField] private float coinTime = 0.5f;
    [SceneField] private float starStep = 0.28f;

    private static readonly Color Unearned = new(0.82f, 0.85f, 0.9f, 0.9f);
    private const float PopTime = 0.3f;
    private const float CoinStagger = 0.07f;

    private Vector2 _cardHome;
    private float _backdropAlpha;
    private Color _starColor = Color.White;
    private float _time = -1f;
    private int _earned;

    /// <summary>Seconds from the win to the last star in place.</summary>
    public float Length => rinseTime + riseTime + coinTime + CoinStagger * coins.Count + starStep * stars.Count + PopTime;

    /// <summary>Runs before the first frame: keeps the page's designed placement.</summary>
    protected override void Start()
    {
        if (card is not null) _cardHome = card.anchoredPosition;
        if (backdrop is not null) _backdropAlpha = backdrop.color.A;
        if (stars.Count > 0 && stars[0].GetComponent<Image>() is { } star) _starColor = star.color;
        foreach (var coin in coins) coin.SetActive(false);
    }

    /// <summary>Runs every frame: plays the page from the win on by game time.</summary>
    protected override void Update()
    {
        if (GameManager.CurrentState != GameState.EndWin)
        {
            if (_time >= 0f) Pose(float.MaxValue);
            _time = -1f;
            return;
        }
        if (_time < 0f)
        {
            _time = 0f;
            _earned = progress.IsAlive() && progress.BookWin() is { } win ? win.Stars : stars.Count;
        }
        else _time += World.Time.DeltaTime;
        Pose(World.Service<GameSettings>().ReducedMotion ? float.MaxValue : _time);
    }

    /// <summary>Sets every piece of the page as it stands at time t after the win.</summary>
    private void Pose(float t)
    {
        var rise = Math.Clamp((t - rinseTime) / riseTime, 0f, 1f);
        if (card is not null) card.anchoredPosition = _cardHome + new Vector2(0, -1100f * (1f - BackOut(rise)));
        if (backdrop is not null) backdrop.color = backdrop.color with { A = _backdropAlpha * rise };

        var coinsStart = rinseTime + riseTime;
        var landed = 0;
        for (var i = 0; i < coins.Count; i++)
        {
            var flight = (t - coinsStart - i * CoinStagger) / coinTime;
            var flying = flight is > 0f and < 1f;
            if (flight >= 1f) landed++;
            coins[i].SetActive(flying);
            if (!flying || coins[i].GetComponent<UIRect>() is not { } rect) continue;
            // Alternate coins bow to either side, each a little wider, so the handful fans out.
            var bow = (i % 2 == 0 ? 1f : -1f) * (40f + 12f * i);
            rect.anchoredPosition = CoinFlight.Position(coinFrom, coinTo, flight, bow);
            coins[i].Transform.LocalScale = new Vector3(CoinFlight.Scale(flight, 1.2f, 0.7f));
        }
        if (wallet is not null)
        {
            var sinceLast = t - (coinsStart + (landed - 1) * CoinStagger + coinTime);
            var bump = landed > 0 ? CoinFlight.LandingPop(sinceLast, 0.08f, 0.15f) : 1f;
            wallet.Transform.LocalScale = new Vector3(bump, bump, 1f);
        }

        var starsStart = coinsStart + coinTime + CoinStagger * coins.Count;
        for (var i = 0; i < stars.Count; i++)
        {
            var image = stars[i].GetComponent<Image>();
            var earned = i < _earned;
            var pop = earned ? Math.Clamp((t - starsStart - i * starStep) / PopTime, 0f, 1f) : 1f;
            if (image is not null) image.color = earned ? _starColor with { A = pop } : Unearned;
            var scale = earned ? 2.2f - 1.2f * BackOut(pop) : 0.9f;
            stars[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>An ease that overshoots a little and settles: 0 at 0, 1 at 1.</summary>
    internal static float BackOut(float x)
    {
        const float s = 1.70158f;
        var u = x - 1f;
        return 1f + u * u * ((s + 1f) * u + s);
    }
}
