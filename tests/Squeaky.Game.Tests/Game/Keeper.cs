namespace Squeaky.Game.Tests.Game;

/// <summary>A find-or-create access point with nothing else to it.</summary>
public sealed class Keeper : Singleton<Keeper>;
