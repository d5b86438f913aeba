namespace Redline;

/// <summary>How a generated gear lays its texture: not at all, flat across its face, or per side of its box.</summary>
public enum GFGearGenTextureCoordinates { None = 0, Plane = 1, Box = 2 }
