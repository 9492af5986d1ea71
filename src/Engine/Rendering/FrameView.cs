using System.Numerics;

namespace Brigade.Engine;

/// <summary>The screen a frame is drawn to, and the interface scale its canvases are drawn at.</summary>
public readonly record struct FrameView(int ScreenWidth, int ScreenHeight, Matrix3x2 WorldToScreen, float InterfaceScale = 1);
