/*
 * Builds the smallest scene in which the wallet can be tested and hands out the parts whose state
 * the tests read. Build creates everything inside one TestWorld.Build call and runs no frame, so a
 * test can act before or after the first one.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Economy;

/// <summary>The wallet with its label, a pile of five money objects on a scale of 1000, and the money effect.</summary>
internal sealed class WalletScene
{
    public const int PileSize = 5;

    private WalletScene(Inventory wallet, TextLabel label, IReadOnlyList<SceneObject> pile, ParticleEmitter effect)
    {
        Wallet = wallet;
        Label = label;
        Pile = pile;
        Effect = effect;
    }

    public Inventory Wallet { get; }
    public TextLabel Label { get; }
    public IReadOnlyList<SceneObject> Pile { get; }
    public ParticleEmitter Effect { get; }

    /// <summary>How many pile objects are on, after checking that they are the first ones.</summary>
    public int PileShown
    {
        get
        {
            // Counting stops at the first object that is off, and the check then fails if a later
            // one is on: on, off, on counts 1 and fails at the third.
            var shown = Pile.TakeWhile(o => o.ActiveSelf).Count();
            Assert.All(Pile.Skip(shown), o => Assert.False(o.ActiveSelf));
            return shown;
        }
    }

    public static WalletScene Build(TestWorld testWorld) => testWorld.Build(w =>
    {
        var label = w.CreateObject("MoneyText").AddComponent<TextLabel>();
        var pileObject = w.CreateObject("MoneyPile");
        var pile = Enumerable.Range(0, PileSize).Select(i => w.CreateObject($"Money{i}", pileObject.Transform)).ToList();
        // With five objects on a scale of 1000, each one stands for 200.
        var accumulation = pileObject.AddComponent<MoneyAccumulation>().With("_moneys", pile).With("_maxMoney", 1000f);

        var effectObject = w.CreateObject("MoneyParticle");
        var effect = effectObject.AddComponent<ParticleEmitter>();
        // Keeps the effect still until a payment starts it, so that IsPlaying and IsEmitting tell
        // whether one did.
        effect.main.playOnAwake = false;
        effectObject.AddComponent<MoneyParticle>();

        var wallet = w.CreateObject("Wallet").AddComponent<Inventory>()
            .With("moneyText", label)
            .With("moneyAccumulation", accumulation);
        return new WalletScene(wallet, label, pile, effect);
    });
}
