using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Desktop.Running;

/// <summary>
/// Clicks a button by its object path as a press and release at its centre would: through the pointer routing's
/// own check, so a hidden, covered, fading or greyed button does nothing. The keys and the bot click here.
/// </summary>
internal static class UiClicks
{
    /// <summary>True when the button fired; false when there is no button at the path or it cannot fire now.</summary>
    public static bool Click(World world, string path)
    {
        using var current = world.MakeCurrent();
        return world.FindByPath(path)?.GetComponent<Button>() is { } button && button.Click();
    }

    /// <summary>Whether a click on the button at the path would fire now.</summary>
    public static bool CanClick(World world, string path)
    {
        using var current = world.MakeCurrent();
        return world.FindByPath(path)?.GetComponent<Button>() is { } button && button.CanFireNow;
    }
}
