using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Curves;

/// <summary>A colour at a position of a <see cref="Gradient"/>; only its red, green and blue count.</summary>
public readonly record struct GradientColorKey(Color Color, float Position);
