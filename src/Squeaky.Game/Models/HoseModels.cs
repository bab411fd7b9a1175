using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>
/// The spray hose's looks, from plain to fancy. Each points along +Z with its back end at the origin, so the
/// hose can be placed at the nozzle's base and aimed at the model.
/// </summary>
public static class HoseModels
{
    private static readonly (string Name, Func<Mesh> Build)[] Hoses =
    [
        (PlainNozzle.Name, PlainNozzle.Build),
        (GripNozzle.Name, GripNozzle.Build),
        (ChromeLance.Name, ChromeLance.Build),
    ];

    public static IReadOnlyList<string> Names { get; } = [.. Hoses.Select(hose => hose.Name)];

    public static Mesh Build(string name)
    {
        foreach (var hose in Hoses)
            if (hose.Name == name) return hose.Build();
        throw new ArgumentException($"There is no hose named '{name}'.", nameof(name));
    }
}
