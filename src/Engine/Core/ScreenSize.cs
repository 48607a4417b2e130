namespace Zorvic.Engine;

/// <summary>Window size in pixels.</summary>
public readonly record struct ScreenSize(int Width, int Height);
