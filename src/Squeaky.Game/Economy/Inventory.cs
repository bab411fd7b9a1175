using Brio;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// The wallet: one stored amount of money, shown as "$" and the number and as a pile of money objects.
/// Cleaning pays into it, the shop spends from it, a won level empties it.
/// </summary>
public sealed class Inventory : SingletonTarnel<Inventory>
{
    private const string MoneyKey = "Money";

    [SceneField] private Curve moneyPerCompletion = Curve.Linear(0, 10, 1, 1);
    [SceneField] private TextLabel? moneyText;
    [SceneField] private MoneyAccumulation? moneyAccumulation;

    private readonly int _money;

    /// <summary>Read from and written to the store each time; writing does not flush.</summary>
    public int Money
    {
        get => World.Prefs.GetInt(MoneyKey, _money);
        set => World.Prefs.SetInt(MoneyKey, value);
    }

    protected override void OnEnable() => GameEvents.OnPlayerReachedEndOfLevel += ResetMoney;

    protected override void OnDisable() => GameEvents.OnPlayerReachedEndOfLevel -= ResetMoney;

    protected override void Start()
    {
        ShowMoney();
        UpdatePile();
    }

    /// <summary>Pays the curve's amount for the cleaned fraction, in whole money.</summary>
    public void MoneyPerCompletion(float value) => AddMoney((int)moneyPerCompletion.Evaluate(value));

    public void AddMoney(int value)
    {
        // Saturate rather than wrap round to a negative amount.
        Money = (int)Math.Clamp((long)Money + value, int.MinValue, int.MaxValue);
        World.Prefs.Flush();
        ShowMoney();
        MoneyParticle.Instance?.PlayParticle();
        UpdatePile();
    }

    /// <summary>Takes the amount out; the wallet never goes below zero.</summary>
    public void RemoveMoney(int value)
    {
        Money = (int)Math.Clamp((long)Money - value, 0, int.MaxValue);
        // A purchase is on disk before the next frame shows it.
        World.Prefs.FlushBeforeNextFrame();
        ShowMoney();
        UpdatePile();
    }

    public bool CanBuy(int value) => Money >= value;

    /// <summary>What the wallet held when the last won level emptied it, for the win page to show.</summary>
    public int EmptiedOnWin { get; private set; }

    /// <summary>Empties the wallet on a won level. The game manager flushes on the same event; the pile waits for the next payment.</summary>
    public void ResetMoney()
    {
        EmptiedOnWin = Money;
        Money = 0;
        ShowMoney();
    }

    private void ShowMoney()
    {
        if (moneyText.IsAlive()) moneyText.SetText("$", Money);
    }

    private void UpdatePile()
    {
        if (moneyAccumulation.IsAlive()) moneyAccumulation.SetMoneyActive();
    }
}
