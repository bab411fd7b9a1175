using Squeaky.Platform.Core;

namespace Squeaky.Platform.Curves;

/// <summary>A colour at a position of a <see cref="Gradient"/>; only its red, green and blue count.</summary>
public readonly record struct GradientColorKey(Color Color, float Position);
