using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// What the UI shows at one moment, for tools: the open page, every visible text label by object path and every
/// visible button with whether a click on it would fire now.
/// </summary>
public sealed record UiSnapshot(string? Page, IReadOnlyList<KeyValuePair<string, object>> Texts, IReadOnlyList<KeyValuePair<string, object>> Buttons)
{
    /// <summary>The root whose children are the menu pages.</summary>
    public const string MenusRoot = "Menus";

    /// <summary>Reads the world's last layout; call <see cref="UiLayout.Update"/> first for the scene as it stands.</summary>
    public static UiSnapshot Take(World world)
    {
        var texts = new List<KeyValuePair<string, object>>();
        var buttons = new List<KeyValuePair<string, object>>();
        foreach (var element in world.Service<UiLayout>().Elements)
        {
            if (!element.Visible) continue;
            if (element.Label is { } label) texts.Add(new(element.Object.Path, label.Text));
            if (element.Object.GetComponent<Button>() is { Enabled: true } button) buttons.Add(new(element.Object.Path, button.CanFireNow));
        }
        return new UiSnapshot(OpenPage(world), texts, buttons);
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
