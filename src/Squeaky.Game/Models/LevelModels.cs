using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>The dirty objects of the levels, in play order from the simplest.</summary>
public static class LevelModels
{
    /// <summary>The largest side of every level model, so each fills about two thirds of the view's width.</summary>
    public const float LargestSide = 1.7f;

    private static readonly (string Name, Func<MeshPart[]> Parts)[] Levels =
    [
        (RubberDuck.Name, RubberDuck.Parts),
        (Mailbox.Name, Mailbox.Parts),
        (FireHydrant.Name, FireHydrant.Parts),
        (AlarmClock.Name, AlarmClock.Parts),
        (Teapot.Name, Teapot.Parts),
        (ToyCar.Name, ToyCar.Parts),
        (GardenGnome.Name, GardenGnome.Parts),
    ];

    public static IReadOnlyList<string> Names { get; } = [.. Levels.Select(level => level.Name)];

    /// <summary>Builds the named model, centred on the origin, with each part's clean colour in its vertices.</summary>
    public static Mesh Build(string name) => ModelFit.Combine(name, Parts(name), LargestSide);

    /// <summary>The parts in the order their vertices appear in the built mesh.</summary>
    internal static MeshPart[] Parts(string name)
    {
        foreach (var level in Levels)
            if (level.Name == name) return level.Parts();
        throw new ArgumentException($"There is no level model named '{name}'.", nameof(name));
    }
}
