/*
 * Builds small UI scenes in code for the tests and plays pointer gestures on them. The Add methods
 * build on one another: a button is an image with a Button component, and an image is a rectangle
 * with a colour. The scene owns its host, so disposing it ends the world too.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tests.UI;

/// <summary>A headless world with canvases built in code, and a pointer that presses and releases in frames.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 540, int height = 960)
    {
        Host = new HeadlessHost();
        World.Screen.Width = width;
        World.Screen.Height = height;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SceneObject AddCanvas(string name, int sortOrder = 0)
    {
        var obj = World.CreateObject(name);
        obj.AddComponent<Canvas>().sortOrder = sortOrder;
        return obj;
    }

    /// <summary>A rectangle centred on a reference point (the canvas is 540 x 960, origin bottom-left).</summary>
    public SceneObject AddRect(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        // Anchors sit at the parent's bottom-left corner, so under another rectangle the centre
        // counts from that corner: (30, 30) is the middle of a 60 x 60 box.
        var obj = World.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = centre;
        rect.size = size;
        return obj;
    }

    public SceneObject AddImage(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var obj = AddRect(parent, name, centre, size);
        obj.AddComponent<Image>().color = new Color(0.2f, 0.6f, 1f);
        return obj;
    }

    public Button AddButton(SceneObject parent, string name, Vector2 centre, Vector2 size, List<string> clicks)
    {
        var obj = AddImage(parent, name, centre, size);
        var button = obj.AddComponent<Button>();
        // A click adds the button's name to the caller's list, so several buttons can share one
        // and show their order.
        button.AddListener(() => clicks.Add(name));
        return button;
    }

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Press at one point, hold a frame, release at another.</summary>
    public void Tap(Vector2 at) => PressDragRelease(at, at);

    /// <summary>
    /// Points are screen pixels. Press, halfway move and release get a frame each, so the controls
    /// see them as separate steps.
    /// </summary>
    public void PressDragRelease(Vector2 from, Vector2 to)
    {
        Host.Pointer.Press(from);
        Frames(1);
        Host.Pointer.Move(Vector2.Lerp(from, to, 0.5f));
        Frames(1);
        Host.Pointer.Release(to);
        Frames(1);
    }

    public void Dispose() => Host.Dispose();
}
