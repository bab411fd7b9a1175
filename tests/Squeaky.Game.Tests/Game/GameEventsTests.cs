/*
 * Checks that raising a game event reaches exactly the handlers subscribed to it, in order, and
 * that handler equality, changes during a raise, null handlers and parallel subscribing behave
 * predictably. The events are static, so a leftover handler would leak into later tests.
 * Subscriptions therefore go through helpers, or add their own entry, that queue the matching
 * removal in _undo, and Dispose runs that queue and demands a handler count of zero. Most tests
 * subscribe Tally handlers that append their name to _record, raise an event, and compare the
 * record with the expected sequence.
 */
using Squeaky.Platform.Painting;

namespace Squeaky.Game.Tests.Game;

public sealed class GameEventsTests : IDisposable
{
    /// <summary>
    /// Shared by the tallies of one test. xUnit builds a new instance of the class for each test
    /// case, so the list starts empty and needs clearing only between two raises in the same test.
    /// </summary>
    private readonly List<string> _record = [];
    /// <summary>
    /// Holds one removal per subscription. Removing a handler that a test has already taken off
    /// changes nothing, so entries can stay here even when the test unsubscribes by itself.
    /// </summary>
    private readonly List<Action> _undo = [];

    /// <summary>
    /// Names the events without an argument so that a theory can choose one through an attribute.
    /// The member names double as the labels written to the record.
    /// </summary>
    public enum Moment { FirstInput, PlayerReachedEndOfLevel, PlayerGameOver, ClickedEndGameContinueButton }

    // Whatever a test left subscribed, even after a failed assertion, leaves with it.
    public void Dispose()
    {
        // The removals must come before the count, otherwise the zero check would fail for any
        // test that subscribed something.
        foreach (var undo in _undo) undo();
        Assert.Equal(0, GameEvents.HandlerCount);
    }

    [Fact]
    public void Raising_events_without_handlers_does_nothing()
    {
        // Guards the premise: a handler left over from elsewhere would make this test prove
        // nothing about raising with none.
        Assert.Equal(0, GameEvents.HandlerCount);

        GameEvents.FirstInput();
        GameEvents.StartedCleaning(new PaintableModel());
        GameEvents.PlayerReachedEndOfLevel();
        GameEvents.PlayerGameOver();
        GameEvents.ClickedEndGameContinueButton();
        GameEvents.GameStateChanged(GameState.Home);

        Assert.Equal(0, GameEvents.HandlerCount);
    }

    [Theory]
    [InlineData(Moment.FirstInput)]
    [InlineData(Moment.PlayerReachedEndOfLevel)]
    [InlineData(Moment.PlayerGameOver)]
    [InlineData(Moment.ClickedEndGameContinueButton)]
    public void Each_raise_calls_only_the_handlers_of_its_own_event(Moment raised)
    {
        // One tally goes on each moment, labelled with the moment's own name. Raising
        // PlayerGameOver must then leave just "PlayerGameOver" in the record, while an event wired
        // to the wrong handlers would leave another label or a second one.
        foreach (var moment in Enum.GetValues<Moment>()) Subscribe(moment, new Tally(moment.ToString(), _record).Hit);

        Raise(raised);

        Assert.Equal([raised.ToString()], _record);
    }

    [Fact]
    public void Raises_pass_their_argument_to_every_handler()
    {
        var states = new List<GameState>();
        var models = new List<PaintableModel>();
        Action<GameState> onState = states.Add;
        Action<PaintableModel> onModel = models.Add;
        SubscribeStateChanged(onState);
        // Subscribing the same delegate again is deliberate: one raise must then add EndWin twice.
        // The helper also queues two removals, one for each subscription.
        SubscribeStateChanged(onState);
        GameEvents.OnStartCleaning += onModel;
        _undo.Add(() => GameEvents.OnStartCleaning -= onModel);
        var model = new PaintableModel();

        GameEvents.GameStateChanged(GameState.EndWin);
        GameEvents.StartedCleaning(model);

        Assert.Equal([GameState.EndWin, GameState.EndWin], states);
        // Compares by reference, so a handler that received an equal copy of the model would fail.
        Assert.Same(model, Assert.Single(models));
    }

    [Fact]
    public void Handlers_run_in_the_order_they_were_added()
    {
        // The names are out of alphabetical order, so neither sorting nor reversing could produce
        // the expected record by chance.
        foreach (var name in new[] { "c", "a", "b" }) Subscribe(Moment.FirstInput, new Tally(name, _record).Hit);

        GameEvents.FirstInput();

        Assert.Equal(["c", "a", "b"], _record);
    }

    [Fact]
    public void Unsubscribing_a_handler_that_was_never_subscribed_changes_nothing()
    {
        var a = new Tally("a", _record);
        var stranger = new Tally("a", _record);
        Subscribe(Moment.FirstInput, a.Hit);

        // Three near misses follow: the same method on another object with the same name, another
        // method on the subscribed object, and the subscribed handler on a different event. None
        // may remove a.Hit.
        GameEvents.OnFirstInput -= stranger.Hit;
        GameEvents.OnFirstInput -= a.Other;
        GameEvents.OnPlayerGameOver -= a.Hit;
        GameEvents.FirstInput();

        Assert.Equal(1, GameEvents.HandlerCount);
        Assert.Equal(["a"], _record);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_one_removal_takes_the_later_one()
    {
        var a = new Tally("a", _record);
        var b = new Tally("b", _record);
        Subscribe(Moment.FirstInput, a.Hit);
        Subscribe(Moment.FirstInput, b.Hit);
        Subscribe(Moment.FirstInput, a.Hit);

        GameEvents.FirstInput();
        Assert.Equal(["a", "b", "a"], _record);
        _record.Clear();

        // Takes one of the two a.Hit entries out of a, b, a. Removing the last match leaves a, b,
        // and removing the first would leave b, a.
        GameEvents.OnFirstInput -= a.Hit;
        GameEvents.FirstInput();

        // Had the earlier one gone, b would run first.
        Assert.Equal(["a", "b"], _record);
    }

    [Fact]
    public void Handlers_are_equal_by_same_target_and_same_operation()
    {
        var a = new Tally("a", _record);
        var twin = new Tally("a", _record);
        Action first = a.Hit;
        Action second = a.Hit;
        // Each conversion of a.Hit yields a separate delegate object, so the removal below can
        // succeed only if handlers are compared by target and method, not by reference.
        Assert.NotSame(first, second);
        Subscribe(Moment.FirstInput, first);
        Subscribe(Moment.FirstInput, twin.Hit);
        Subscribe(Moment.FirstInput, a.Other);

        // A fresh handler value of the same operation on the same object removes the subscribed one; the same
        // operation on another object, and another operation on the same object, stay.
        GameEvents.OnFirstInput -= second;
        GameEvents.FirstInput();

        // The "a" here comes from twin, which shares the name. Had the removal matched nothing, or
        // taken both, the record would hold two entries of "a" or none.
        Assert.Equal(["a", "a-other"], _record);
        Assert.Equal(2, GameEvents.HandlerCount);
    }

    [Fact]
    public void Handlers_of_state_changes_are_equal_the_same_way()
    {
        var a = new Tally("a", _record);
        // Named differently from a, unlike in the test above, so the record itself tells which of
        // the two handlers survived.
        var twin = new Tally("twin", _record);
        SubscribeStateChanged(a.HitWith);
        SubscribeStateChanged(twin.HitWith);

        GameEvents.OnGameStateChanged -= a.HitWith;
        GameEvents.GameStateChanged(GameState.InGame);

        Assert.Equal(["twin:InGame"], _record);
    }

    [Fact]
    public void A_handler_that_removes_itself_during_a_raise_still_lets_the_rest_run_and_is_gone_from_the_next()
    {
        var quitter = new Tally("quitter", _record);
        // The lambda refers to its own variable, so that variable needs a value before the lambda
        // is assigned. By the time the event is raised it holds the real handler.
        Action quit = null!;
        quit = () =>
        {
            quitter.Hit();
            GameEvents.OnFirstInput -= quit;
        };
        Subscribe(Moment.FirstInput, new Tally("before", _record).Hit);
        Subscribe(Moment.FirstInput, quit);
        Subscribe(Moment.FirstInput, new Tally("after", _record).Hit);

        GameEvents.FirstInput();
        // "after" must still run although the list of handlers shrank while the raise was under
        // way.
        Assert.Equal(["before", "quitter", "after"], _record);
        _record.Clear();

        GameEvents.FirstInput();
        Assert.Equal(["before", "after"], _record);
    }

    [Fact]
    public void A_handler_that_removes_a_later_one_during_a_raise_does_not_shorten_that_raise()
    {
        var victim = new Tally("victim", _record);
        var remover = new Tally("remover", _record);
        Subscribe(Moment.FirstInput, () =>
        {
            remover.Hit();
            // Converts victim.Hit anew, which still matches the subscribed one by target and
            // method. The victim is subscribed after the remover, so it is still waiting its turn
            // when it is removed.
            GameEvents.OnFirstInput -= victim.Hit;
        });
        Subscribe(Moment.FirstInput, victim.Hit);

        GameEvents.FirstInput();
        Assert.Equal(["remover", "victim"], _record);
        _record.Clear();

        GameEvents.FirstInput();
        Assert.Equal(["remover"], _record);
    }

    [Fact]
    public void A_handler_added_during_a_raise_first_runs_on_the_next_raise()
    {
        var latecomer = new Tally("latecomer", _record);
        var inviter = new Tally("inviter", _record);
        var invited = false;
        Subscribe(Moment.FirstInput, () =>
        {
            inviter.Hit();
            // The inviter runs on both raises. Without this flag the second raise would subscribe
            // a further latecomer.
            if (invited) return;
            invited = true;
            Subscribe(Moment.FirstInput, latecomer.Hit);
        });

        GameEvents.FirstInput();
        Assert.Equal(["inviter"], _record);
        _record.Clear();

        GameEvents.FirstInput();
        Assert.Equal(["inviter", "latecomer"], _record);
    }

    [Fact]
    public void A_null_handler_is_ignored_rather_than_breaking_every_raise()
    {
        Subscribe(Moment.FirstInput, new Tally("a", _record).Hit);

        GameEvents.OnFirstInput += null!;
        // Queued for symmetry with the other subscriptions; removing null must be as harmless as
        // adding it.
        _undo.Add(() => GameEvents.OnFirstInput -= null!);
        GameEvents.FirstInput();

        Assert.Equal(["a"], _record);
        Assert.Equal(1, GameEvents.HandlerCount);
    }

    [Fact]
    public void Concurrent_subscribers_and_unsubscribers_lose_nothing()
    {
        const int threads = 8;
        const int perThread = 400;
        // One slot per handler, 8 * 400 = 3200, so a lost or doubled subscription can be traced to
        // its index.
        var hits = new int[threads * perThread];
        var handlers = new Action[hits.Length];
        for (var i = 0; i < handlers.Length; i++)
        {
            // A for loop has a single i shared by the closures. Without this copy they would all
            // see its final value, 3200, and index past the end of the arrays.
            var slot = i;
            handlers[i] = () => hits[slot]++;
            // Queued on the test's own thread before the workers start, because List is not made
            // for parallel writes. It covers handlers the workers remove as well.
            _undo.Add(() => GameEvents.OnFirstInput -= handlers[slot]);
        }
        using var barrier = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Thread t owns a block of 400; t = 2 gets 800 to 1199. The blocks start at even
            // indexes, so an odd position in mine is also an odd slot in hits, which the final
            // check relies on.
            var mine = handlers.AsSpan(t * perThread, perThread).ToArray();
            // Lines the threads up so that their additions overlap as much as possible.
            barrier.SignalAndWait();
            foreach (var handler in mine) GameEvents.OnFirstInput += handler;
            // Keeps removals from starting until every thread has finished adding. Both phases
            // thus compete with their own kind.
            barrier.SignalAndWait();
            // Every thread drops its odd handlers while the others are still dropping theirs.
            for (var i = 1; i < mine.Length; i += 2) GameEvents.OnFirstInput -= mine[i];
        })).ToList();

        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // Half of each block remains, 3200 / 2 = 1600. The workers have been joined, so nothing
        // still changes the count.
        Assert.Equal(threads * perThread / 2, GameEvents.HandlerCount);
        GameEvents.FirstInput();

        // An even slot at 0 means a lost subscription, and an odd slot at 1 means a lost removal.
        // The message names the slot.
        for (var i = 0; i < hits.Length; i++) Assert.True(hits[i] == (i % 2 == 0 ? 1 : 0), $"handler {i} ran {hits[i]} times");
    }

    /// <summary>
    /// An event cannot be passed as a value, so each moment needs its own case. The queued removal
    /// captures the handler parameter, which keeps the very delegate that was added even if the
    /// caller's variable changes later.
    /// </summary>
    private void Subscribe(Moment moment, Action handler)
    {
        switch (moment)
        {
            case Moment.FirstInput:
                GameEvents.OnFirstInput += handler;
                _undo.Add(() => GameEvents.OnFirstInput -= handler);
                break;
            case Moment.PlayerReachedEndOfLevel:
                GameEvents.OnPlayerReachedEndOfLevel += handler;
                _undo.Add(() => GameEvents.OnPlayerReachedEndOfLevel -= handler);
                break;
            case Moment.PlayerGameOver:
                GameEvents.OnPlayerGameOver += handler;
                _undo.Add(() => GameEvents.OnPlayerGameOver -= handler);
                break;
            case Moment.ClickedEndGameContinueButton:
                GameEvents.OnClickedEndGameContinueButton += handler;
                _undo.Add(() => GameEvents.OnClickedEndGameContinueButton -= handler);
                break;
        }
    }

    /// <summary>
    /// Same contract as Subscribe, for the event that carries a GameState; each call queues its own
    /// removal.
    /// </summary>
    private void SubscribeStateChanged(Action<GameState> handler)
    {
        GameEvents.OnGameStateChanged += handler;
        _undo.Add(() => GameEvents.OnGameStateChanged -= handler);
    }

    /// <summary>
    /// Counterpart of Subscribe for the raising side. The two switches must pair each moment with
    /// the same event, or the theory would compare the wrong ones.
    /// </summary>
    private static void Raise(Moment moment)
    {
        switch (moment)
        {
            case Moment.FirstInput: GameEvents.FirstInput(); break;
            case Moment.PlayerReachedEndOfLevel: GameEvents.PlayerReachedEndOfLevel(); break;
            case Moment.PlayerGameOver: GameEvents.PlayerGameOver(); break;
            case Moment.ClickedEndGameContinueButton: GameEvents.ClickedEndGameContinueButton(); break;
        }
    }
}
