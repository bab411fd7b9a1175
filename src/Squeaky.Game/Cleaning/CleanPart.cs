using System.Numerics;

/// <summary>A part of the model that has just come clean, where it is, and how many have so far this attempt.</summary>
public readonly record struct CleanPart(string Name, Vector3 Position, int CleanedCount, int PartCount);
