namespace Halvora.Content.Models;

/// <summary>
/// One cross-section of a lofted hull at <see cref="Z"/>: a ridge <see cref="Top"/> above the axis,
/// shoulders <see cref="HalfWidth"/> out to each side, a flat belly <see cref="Bottom"/> below. All zero
/// makes a point (a nose or a tail).
/// </summary>
public readonly record struct HullSection(float Z, float HalfWidth, float Top, float Bottom);
