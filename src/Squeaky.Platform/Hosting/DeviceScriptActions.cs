using Squeaky.Platform.Input;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// Carries out the key and gamepad steps of a script on the scripted devices: taps, holds that end after their
/// frames, a stick that stays where a step put it, and pad buttons that are down for one frame. Presses take turns
/// as clicks do: a second tap of a key in one frame comes in the next, and a pad press that falls while the last
/// one is still down waits until the frame after its release, so the game sees every press.
/// </summary>
internal sealed class DeviceScriptActions(ScriptedPointer devices)
{
    private readonly List<(KeySet Key, int ReleaseFrame)> _holds = [];
    private readonly List<KeySet> _waitingTaps = [];
    private readonly Queue<GamepadButtons> _waitingPresses = new();
    private KeySet _tappedThisFrame;
    private int _frame = -1;
    private int _buttonsReleaseFrame = -1;
    private int _nextPressFrame;

    /// <summary>Lets go of the holds and pad buttons whose time is up, then gives the waiting presses their turn.</summary>
    public void BeforeFrame(int frame)
    {
        _frame = frame;
        _tappedThisFrame = KeySet.None;
        if (_holds.RemoveAll(h => frame >= h.ReleaseFrame) > 0) devices.SetKeys(Held());
        if (_buttonsReleaseFrame >= 0 && frame >= _buttonsReleaseFrame)
        {
            _buttonsReleaseFrame = -1;
            devices.SetGamepad(devices.Gamepad with { Buttons = GamepadButtons.None });
            _nextPressFrame = frame + 1;
        }
        TapWaiting();
        PressWaiting();
    }

    public void Key(KeyStep step)
    {
        if (step.HoldFrames == 0)
        {
            _waitingTaps.Add(step.Key);
            TapWaiting();
            return;
        }
        _holds.RemoveAll(h => h.Key == step.Key);
        _holds.Add((step.Key, step.Frame + step.HoldFrames));
        devices.SetKeys(Held());
    }

    public void Gamepad(GamepadStep step)
    {
        var pad = devices.Gamepad;
        if (step.LeftX is { } x) pad.LeftStick.X = x;
        if (step.LeftY is { } y) pad.LeftStick.Y = y;
        devices.SetGamepad(pad);
        if (step.Press == GamepadButtons.None) return;
        _waitingPresses.Enqueue(step.Press);
        PressWaiting();
    }

    private void TapWaiting()
    {
        for (var i = 0; i < _waitingTaps.Count; i++)
        {
            var key = _waitingTaps[i];
            if ((_tappedThisFrame & key) != 0) continue;
            _tappedThisFrame |= key;
            devices.Tap(key);
            _waitingTaps.RemoveAt(i--);
        }
    }

    private void PressWaiting()
    {
        if (_waitingPresses.Count == 0 || _buttonsReleaseFrame >= 0 || _frame < _nextPressFrame) return;
        devices.SetGamepad(devices.Gamepad with { Buttons = _waitingPresses.Dequeue() });
        _buttonsReleaseFrame = _frame + 1;
    }

    private KeySet Held()
    {
        var keys = KeySet.None;
        foreach (var (key, _) in _holds) keys |= key;
        return keys;
    }
}
