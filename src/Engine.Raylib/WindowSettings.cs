namespace Orix.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings(int Width = 1280, int Height = 720, string Title = "Orix", bool Resizable = true);
