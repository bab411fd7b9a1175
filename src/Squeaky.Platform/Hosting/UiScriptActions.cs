using System.Numerics;
using Squeaky.Platform.Input;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// Carries out the UI steps of a script. A click presses the scripted pointer at the centre of the object's laid-out
/// rectangle and releases it there in the next frame, so the router decides what fires, exactly as for a player.
/// Clicks take turns: one that comes while another is still pressed waits until a frame after that release, and a
/// pointer still held from a drag is let go first, so no click is lost. An object that is laid out nowhere when its
/// turn comes (inactive, on a disabled canvas) gets no press, and the run goes on.
/// </summary>
internal sealed class UiScriptActions(World world, ScriptedPointer pointer, TraceWriter? trace)
{
    private readonly Queue<ClickStep> _waiting = new();
    private int _releaseFrame = -1;
    private int _nextPressFrame;
    private Vector2 _at;

    /// <summary>Lets go of a click's press in the frame after it, then presses for the next click in line.</summary>
    public void BeforeFrame(int frame)
    {
        if (_releaseFrame >= 0 && frame >= _releaseFrame)
        {
            _releaseFrame = -1;
            pointer.Release(_at);
            // The router must see the button up for a frame before the next press.
            _nextPressFrame = frame + 1;
        }
        PressNext(frame);
    }

    public void Click(ClickStep step)
    {
        if (world.FindByPath(step.Path) is null)
            throw new InputScriptException($"{step.Describe()}: \"{step.Path}\": no object at that path");
        _waiting.Enqueue(step);
        PressNext(step.Frame);
    }

    private void PressNext(int frame)
    {
        while (_waiting.Count > 0 && _releaseFrame < 0 && frame >= _nextPressFrame)
        {
            if (pointer.IsDown)
            {
                // A press needs the button up first: let go where the pointer is now, press in the next frame.
                pointer.Release();
                _nextPressFrame = frame + 1;
                return;
            }
            var step = _waiting.Dequeue();
            var layout = world.Service<UiLayout>();
            layout.Update();
            if (world.FindByPath(step.Path) is not { } obj || !layout.TryFind(obj, out var element)) continue;
            _at = element.Rect.Center;
            pointer.Press(_at);
            _releaseFrame = frame + 1;
        }
    }

    public void Snapshot(SnapshotStep step)
    {
        if (trace is null) return;
        var layout = world.Service<UiLayout>();
        layout.Update();
        var snapshot = UiSnapshot.Take(world);
        trace.Write(step.Frame, "ui", ("page", snapshot.Page), ("texts", snapshot.Texts), ("buttons", snapshot.Buttons), ("rects", snapshot.Rects));
    }
}
