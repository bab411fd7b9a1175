using Squeaky.Platform.Input;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// Carries out the key and gamepad steps of a script on the scripted devices: taps, holds that end after their
/// frames, a stick that stays where a step put it, and pad buttons that are down for one frame.
/// </summary>
internal sealed class DeviceScriptActions(ScriptedPointer devices)
{
    private readonly List<(KeySet Key, int ReleaseFrame)> _holds = [];
    private int _buttonsReleaseFrame = -1;

    /// <summary>Lets go of the holds and pad buttons whose time is up.</summary>
    public void BeforeFrame(int frame)
    {
        if (_holds.RemoveAll(h => frame >= h.ReleaseFrame) > 0) devices.SetKeys(Held());
        if (_buttonsReleaseFrame >= 0 && frame >= _buttonsReleaseFrame)
        {
            _buttonsReleaseFrame = -1;
            devices.SetGamepad(devices.Gamepad with { Buttons = GamepadButtons.None });
        }
    }

    public void Key(KeyStep step)
    {
        if (step.HoldFrames == 0)
        {
            devices.Tap(step.Key);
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
        if (step.Press != GamepadButtons.None)
        {
            pad.Buttons |= step.Press;
            _buttonsReleaseFrame = step.Frame + 1;
        }
        devices.SetGamepad(pad);
    }

    private KeySet Held()
    {
        var keys = KeySet.None;
        foreach (var (key, _) in _holds) keys |= key;
        return keys;
    }
}
