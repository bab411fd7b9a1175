using Squeaky.Platform.Hosting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Settings;

/// <summary>The small line at the foot of the settings page naming the build, so a player can say which one they run.</summary>
public sealed class VersionLabel : Component, ISceneFieldCheck
{
    /// <summary>"Squeaky 1.2.3 (abc1234)", as --version prints it.</summary>
    public static string Text => BuildInfo.Describe;

    /// <summary>Runs once, when the label is created.</summary>
    protected override void Awake()
    {
        if (GetComponent<TextLabel>() is { } label) label.Text = Text;
    }

    public (string Field, string Problem)? FindBadField() =>
        GetComponent<TextLabel>() is null ? ("", "a version label needs a TextLabel on the same object") : null;
}
