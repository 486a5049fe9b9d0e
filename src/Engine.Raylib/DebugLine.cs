using System.Numerics;

namespace SchoolTown.Engine.Raylib;

/// <summary>A line of the F4 debug view, in the game's frame.</summary>
public readonly record struct DebugLine(Vector3 a, Vector3 b, Color color);
