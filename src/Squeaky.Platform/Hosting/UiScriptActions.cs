using System.Numerics;
using Squeaky.Platform.Input;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// Carries out the UI steps of a script. A click presses the scripted pointer at the centre of the object's laid-out
/// rectangle in its frame and releases it there in the next, so the router decides what fires, exactly as for a
/// player (a pointer still held from a drag is let go first, and the press comes a frame later); an object that is
/// laid out nowhere (inactive, on a disabled canvas) gets no press, and the run goes on.
/// </summary>
internal sealed class UiScriptActions(World world, ScriptedPointer pointer, TraceWriter? trace)
{
    private int _pressFrame = -1;
    private int _releaseFrame = -1;
    private Vector2 _at;

    /// <summary>Presses for a click that had to wait a frame, and lets go of a click's press in the frame after it.</summary>
    public void BeforeFrame(int frame)
    {
        if (_pressFrame >= 0 && frame >= _pressFrame)
        {
            _pressFrame = -1;
            pointer.Press(_at);
            _releaseFrame = frame + 1;
        }
        else if (_releaseFrame >= 0 && frame >= _releaseFrame)
        {
            _releaseFrame = -1;
            pointer.Release(_at);
        }
    }

    public void Click(ClickStep step)
    {
        var obj = world.FindByPath(step.Path) ?? throw new InputScriptException($"{step.Describe()}: \"{step.Path}\": no object at that path");
        var layout = world.Service<UiLayout>();
        layout.Update();
        if (!layout.TryFind(obj, out var element)) return;
        _at = element.Rect.Center;
        if (pointer.Sample().PrimaryDown)
        {
            // A press needs the button up first: let go where the pointer is now, press in the next frame.
            pointer.Release();
            _pressFrame = step.Frame + 1;
            _releaseFrame = -1;
            return;
        }
        pointer.Press(_at);
        _releaseFrame = step.Frame + 1;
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
