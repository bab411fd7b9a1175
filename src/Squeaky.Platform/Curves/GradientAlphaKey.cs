namespace Squeaky.Platform.Curves;

/// <summary>An opacity at a position of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Position);
