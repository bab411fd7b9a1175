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
    /// The first child of <see cref="MenusRoot"/> that is open: active, its canvas enabled, its canvas group at
    /// full alpha, interactable and not fading. Null while none is (during a switch).
    /// </summary>
    public static string? OpenPage(World world)
    {
        if (world.FindByPath(MenusRoot) is not { } menus || !menus.ActiveInHierarchy) return null;
        foreach (var child in menus.Transform.Children)
        {
            var page = child.SceneObject;
            if (!page.ActiveSelf || page.GetComponent<Canvas>() is not { Enabled: true }) continue;
            if (page.GetComponent<CanvasGroup>() is not { Enabled: true } group) continue;
            if (group.alpha >= 1f && group.interactable && !group.IsFading) return page.Name;
        }
        return null;
    }
}
