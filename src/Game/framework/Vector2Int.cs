namespace Digtown.Game.Framework;

/// <summary>A 2D integer vector, stored as two ints.</summary>
public readonly record struct Vector2Int(int x, int y);
