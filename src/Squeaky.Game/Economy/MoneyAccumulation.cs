using Squeaky.Platform.Scene;

/// <summary>A row of money objects of which more are switched on the more money the wallet holds.</summary>
public sealed class MoneyAccumulation : Component
{
    [SceneField] private List<SceneObject> _moneys = [];
    [SceneField] private float _maxMoney = 1000;

    private Inventory? _inventory;
    private float _ratio;

    protected override void Start() => _inventory = Inventory.Instance;

    /// <summary>Switches on the objects up to the fill level for the wallet's money, the rest off.</summary>
    public void SetMoneyActive()
    {
        // The wallet's first frame may ask before this component's own first frame has taken the wallet.
        if (!_inventory.IsAlive()) _inventory = Inventory.Instance;
        if (_inventory is null) return;
        var money = _inventory.Money;
        var count = _moneys.Count;
        _ratio = MathF.Floor((float)money / _maxMoney * count);
        for (var i = 0; i < count; i++) _moneys[i]?.SetActive(_ratio >= i);
    }
}
