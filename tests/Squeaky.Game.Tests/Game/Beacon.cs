using Brio;

namespace Squeaky.Game.Tests.Game;

/// <summary>A scene-bound access point with nothing else to it.</summary>
public sealed class Beacon : SingletonTarnel<Beacon>;
