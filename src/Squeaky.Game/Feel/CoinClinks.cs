using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>
/// A clink when cleaning pays into the wallet during an attempt, at most one per <c>minInterval</c> however fast
/// the payments come: one of the bank's coins, never the same one twice running, each a shade higher or lower,
/// so a run of them does not sound like a machine.
/// </summary>
public sealed class CoinClinks : Component
{
    [SceneField] private float minInterval = 0.28f;
    [SceneField] private float volume = 0.4f;

    private WorldRandom? _random;
    private int _lastMoney = -1;
    private double _lastClink = double.NegativeInfinity;
    private int _lastCoin = -1;

    protected override void Start() => _random = World.ForkRandom("coin-clinks");

    /// <summary>
    /// Runs at the start of every frame, before any frame hook: compares the wallet with the last frame's, so the
    /// payments of the whole last frame count whichever order its hooks ran in.
    /// </summary>
    protected override void EarlyUpdate()
    {
        var wallet = Inventory.Instance;
        if (wallet is null) return;
        var money = wallet.Money;
        var paid = _lastMoney >= 0 && money > _lastMoney;
        _lastMoney = money;
        if (!paid || GameManager.CurrentState != GameState.InGame) return;
        var now = World.Time.Time;
        if (now - _lastClink < minInterval) return;
        _lastClink = now;
        var coins = World.Service<SoundBank>().CoinClinks;
        // Any coin but the last one: a step of 1 to length - 1 round the set.
        var coin = _lastCoin < 0 ? _random!.Range(0, coins.Length) : (_lastCoin + _random!.Range(1, coins.Length)) % coins.Length;
        _lastCoin = coin;
        World.Service<AudioSystem>().PlayOneShot(coins[coin], volume, _random.Range(0.94f, 1.07f));
    }
}
