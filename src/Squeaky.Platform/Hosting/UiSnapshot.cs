using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// What the UI shows at one moment, for tools: the open page, every visible text label by object path, every
/// visible button with whether a click on it would fire now, and where each of those sits on the screen.
/// </summary>
public sealed record UiSnapshot(string? Page, IReadOnlyList<KeyValuePair<string, object>> Texts, IReadOnlyList<KeyValuePair<string, object>> Buttons,
    IReadOnlyList<KeyValuePair<string, object>> Rects)
{
    /// <summary>The root whose children are the menu pages.</summary>
    public const string MenusRoot = "Menus";

    /// <summary>Reads the world's last layout; call <see cref="UiLayout.Update"/> first for the scene as it stands.</summary>
    public static UiSnapshot Take(World world)
    {
        var texts = new List<KeyValuePair<string, object>>();
        var buttons = new List<KeyValuePair<string, object>>();
        var rects = new List<KeyValuePair<string, object>>();
        var layout = world.Service<UiLayout>();
        foreach (var element in layout.Elements)
        {
            if (!element.Visible) continue;
            var shown = false;
            if (element.Label is { } label)
            {
                texts.Add(new(element.Object.Path, label.Text));
                shown = true;
            }
            if (element.Object.GetComponent<Button>() is { Enabled: true } button)
            {
                buttons.Add(new(element.Object.Path, button.CanFireNow));
                shown = true;
            }
            if (shown) rects.Add(new(element.Object.Path, TopLeftPixels(element.Rect, layout.ScreenSize.Y)));
        }
        return new UiSnapshot(OpenPage(world), texts, buttons, rects);
    }

    /// <summary>
    /// [x, y, width, height] in whole pixels with the origin at the top left, as image tools count. The edges are
    /// rounded, not the size, so two rectangles that touch on the screen touch here too.
    /// </summary>
    public static int[] TopLeftPixels(ScreenRect rect, float screenHeight)
    {
        var left = (int)MathF.Round(rect.Min.X);
        var right = (int)MathF.Round(rect.Max.X);
        var top = (int)MathF.Round(screenHeight - rect.Max.Y);
        var bottom = (int)MathF.Round(screenHeight - rect.Min.Y);
        return [left, top, right - left, bottom - top];
    }

    /// <summary>
    /// The child of <see cref="MenusRoot"/> on top: of those that are active with their canvas on, the one with the
    /// highest sort order (a card over a page), when its canvas group is at full alpha, interactable and not fading.
    /// Null while none is (during a switch, or while a card fades in or out over its page).
    /// </summary>
    public static string? OpenPage(World world)
    {
        if (world.FindByPath(MenusRoot) is not { } menus || !menus.ActiveInHierarchy) return null;
        SceneObject? top = null;
        var topOrder = int.MinValue;
        var topOpen = false;
        foreach (var child in menus.Transform.Children)
        {
            var page = child.SceneObject;
            if (!page.ActiveSelf || page.GetComponent<Canvas>() is not { Enabled: true } canvas) continue;
            if (page.GetComponent<CanvasGroup>() is not { Enabled: true } group) continue;
            var open = group.alpha >= 1f && group.interactable && !group.IsFading;
            // Of two pages on one layer, one closes while the other opens: the open one is the page.
            if (canvas.sortOrder < topOrder || canvas.sortOrder == topOrder && (topOpen || !open)) continue;
            top = page;
            topOrder = canvas.sortOrder;
            topOpen = open;
        }
        return topOpen ? top!.Name : null;
    }
}
