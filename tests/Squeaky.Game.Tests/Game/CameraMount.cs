using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Tests.Game;

/// <summary>An access point for the camera that sits on its own object, whether or not a camera is there too.</summary>
public sealed class CameraMount : Singleton<Camera>;
