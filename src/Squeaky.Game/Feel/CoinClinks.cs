using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>
/// A clink when cleaning pays into the wallet during an attempt, at most one per <c>minInterval</c> however fast
/// the payments come, each a shade higher or lower so a run of them does not sound like a machine.
/// </summary>
public sealed class CoinClinks : Component
{
    [SceneField] private float minInterval = 0.28f;
    [SceneField] private float volume = 0.4f;

    private WorldRandom? _random;
    private int _lastMoney = -1;
    private double _lastClink = double.NegativeInfinity;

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
        World.Service<AudioSystem>().PlayOneShot(World.Service<SoundBank>().CoinClink, volume, _random!.Range(0.94f, 1.07f));
    }
}
