using System.Numerics;
using Raylib_cs;
using Squeaky.Game.Settings;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Window;

/// <summary>
/// The window's size, place and full screen across runs. The windowed size and position of the last run live in
/// the preference store under the Window_ keys; full screen is the player's setting (Settings_FullScreen), which
/// F11, Alt+Enter and the settings page all change. A size asked for on the command line wins over the stored one,
/// opens windowed and is not remembered, so tools get the picture they asked for and leave the player's alone.
/// </summary>
internal sealed class WindowPlacement
{
    public const string WidthKey = "Window_Width";
    public const string HeightKey = "Window_Height";
    public const string XKey = "Window_X";
    public const string YKey = "Window_Y";

    private const int MinSide = 64;
    private const int MaxSide = 8192;

    private readonly bool _sizeAsked;
    private bool _fullScreenApplied;
    private (int Width, int Height) _windowed;
    private Vector2? _position;

    private WindowPlacement((int Width, int Height) size, Vector2? position, bool sizeAsked)
    {
        _windowed = size;
        _position = position;
        _sizeAsked = sizeAsked;
    }

    /// <summary>The size the window opens at: asked for, else the stored one when it is sane, else the default.</summary>
    public (int Width, int Height) OpeningSize => _windowed;

    /// <summary>Reads what the last run left; a stored value out of range is ignored.</summary>
    public static WindowPlacement Read(PreferenceStore prefs, (int Width, int Height)? asked, (int Width, int Height) fallback)
    {
        if (asked is { } size) return new WindowPlacement(size, null, sizeAsked: true);
        var width = prefs.GetInt(WidthKey, 0);
        var height = prefs.GetInt(HeightKey, 0);
        var stored = width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide ? (width, height) : fallback;
        Vector2? position = prefs.HasKey(XKey) && prefs.HasKey(YKey) ? new Vector2(prefs.GetInt(XKey, 0), prefs.GetInt(YKey, 0)) : null;
        return new WindowPlacement(stored, position, sizeAsked: false);
    }

    /// <summary>Right after the window opened: back to the stored place when it is on a screen, and full screen if chosen.</summary>
    public void AfterOpen(World world)
    {
        if (_position is { } at && OnSomeMonitor(at)) Raylib.SetWindowPosition((int)at.X, (int)at.Y);
        // A run given a size stays windowed until the player flips full screen.
        _fullScreenApplied = world.Service<GameSettings>().FullScreen;
        if (!_sizeAsked) Apply(_fullScreenApplied);
    }

    /// <summary>
    /// Each frame: F11 or Alt+Enter flips full screen through the setting; the window follows the setting; the
    /// windowed size and place are noted while it is windowed.
    /// </summary>
    public void Frame(World world, PolledInput polled)
    {
        var settings = world.Service<GameSettings>();
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (polled.KeyPressed(KeyboardKey.F11) || alt && (polled.KeyPressed(KeyboardKey.Enter) || polled.KeyPressed(KeyboardKey.KpEnter)))
        {
            settings.SetFullScreen(!settings.FullScreen);
            world.Prefs.Flush();
        }
        if (settings.FullScreen != _fullScreenApplied)
        {
            _fullScreenApplied = settings.FullScreen;
            Apply(_fullScreenApplied);
        }
        if (IsFullScreen) return;
        _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _position = Raylib.GetWindowPosition();
    }

    /// <summary>Keeps the last windowed size and place for the next run; a run given a size leaves the stored ones alone.</summary>
    public void Save(PreferenceStore prefs)
    {
        if (_sizeAsked) return;
        prefs.SetInt(WidthKey, _windowed.Width);
        prefs.SetInt(HeightKey, _windowed.Height);
        if (_position is not { } at) return;
        prefs.SetInt(XKey, (int)at.X);
        prefs.SetInt(YKey, (int)at.Y);
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // Borderless full screen: no video mode change, so leaving it is instant and the desktop keeps its resolution.
    private static void Apply(bool fullScreen)
    {
        if (fullScreen != IsFullScreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>A stored place can be off every screen when a monitor was unplugged: then the system places the window.</summary>
    private static bool OnSomeMonitor(Vector2 at)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            var size = new Vector2(Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (at.X >= origin.X && at.Y >= origin.Y && at.X < origin.X + size.X - MinSide && at.Y < origin.Y + size.Y - MinSide) return true;
        }
        return false;
    }
}
